/*
 * Checks the buildings that stand on ResultGround: one in each slot, copied from a template, which
 * can be broken into loose fragments and is put together again by the managers' reset. The
 * constructor lays out three slots and two templates before it runs the first frames, so the
 * buildings are in place when a test begins. Scatter plays the part of physics on a broken
 * building. Only a building marked as broken is restored.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game.Tests.Fight;

public sealed class EndBuildingTests : FightFixture
{
    private readonly EndBuildingManager _manager;

    public EndBuildingTests()
    {
        var ground = Game.Find("ResultGround")!;
        ground.Position = new Vector3(0f, 0.5f, 0f);
        Vector3[] slots = [new(-10f, 0f, 5f), new(10f, 0f, 5f), new(-10f, 0f, 15f)];
        for (var i = 0; i < slots.Length; i++)
        {
            // Each slot is turned by another 90° and set apart from the ground's origin, so a
            // building at local zero is really placed by its slot.
            _ = new Node("Slot" + i, ground) { LocalPosition = slots[i], EulerAngles = new Vector3(0f, 90f * i, 0f) };
        }

        _manager = Host.Scene.FindPath("ServeModes/Single")!.AddComponent<EndBuildingManager>();
        _manager.building_modules = [Building("Tower", 3), Building("Hut", 2)];
        StartUp();
        Host.Step();
    }

    private static Node Building(string name, int fragments)
    {
        // The template stands away from zero on purpose: a copy that kept this position would fail
        // the check for the slot's origin.
        var building = new Node(name) { LocalPosition = new Vector3(7f, 7f, 7f) };
        building.AddComponent<EndBuilding>();
        for (var i = 0; i < fragments; i++)
        {
            // Every fragment has its own height and angle (0°, 15°, 30°), so a reset that mixed
            // fragments up would show.
            var fragment = new Node("Block" + i, building) { LocalPosition = new Vector3(0f, i + 0.5f, 0f), LocalEulerAngles = new Vector3(0f, 15f * i, 0f) };
            fragment.AddComponent<BoxCollider>();
            fragment.AddComponent<RigidBody>().IsKinematic = true;
        }

        return building;
    }

    private static void Scatter(EndBuilding building)
    {
        foreach (var fragment in building.Node.Children)
        {
            fragment.LocalPosition += new Vector3(3f, -2f, 1f);
            fragment.LocalEulerAngles = new Vector3(40f, 10f, 70f);
            // The velocity is there to be cleared: a fragment put back in place must also be at
            // rest.
            fragment.GetComponent<RigidBody>()!.Velocity = new Vector3(1f, 2f, 3f);
        }
    }

    [Fact]
    public void Every_slot_gets_one_building_at_its_origin_from_one_of_the_templates()
    {
        var ground = Game.Find("ResultGround")!;
        Assert.Equal(3, _manager.buiding_list.Count);
        for (var i = 0; i < 3; i++)
        {
            var building = _manager.buiding_list[i].Node;
            var slot = ground.GetChild(i);
            Assert.Same(slot, building.Parent);
            Assert.Equal(Vector3.Zero, building.LocalPosition);
            // Either template may land in a slot, so the test takes the copy's name and checks
            // that the number of fragments, 3 or 2, belongs to it.
            Assert.Contains(building.Name, new[] { "Tower", "Hut" });
            Assert.Equal(building.Name == "Tower" ? 3 : 2, building.ChildCount);
        }
    }

    [Fact]
    public void A_broken_building_goes_back_together_kinematic_and_still_at_the_reset()
    {
        var building = _manager.buiding_list[0];
        // ToArray reads the poses now; a lazy query would run after the scattering and compare the
        // fragments with themselves.
        var rest = building.Node.Children.Select(f => (f.LocalPosition, f.LocalEulerAngles)).ToArray();

        building.BeBroken();
        // Breaking it twice must do no harm: the building still returns to the poses it had before
        // the first break.
        building.BeBroken();
        Assert.True(building.is_broken);
        Assert.All(building.Node.Children, f => Assert.False(f.GetComponent<RigidBody>()!.IsKinematic));
        Scatter(building);

        GameObserver.ManagersReset();

        Assert.False(building.is_broken);
        for (var i = 0; i < rest.Length; i++)
        {
            var fragment = building.Node.GetChild(i);
            Assert.True(Vector3.Distance(rest[i].LocalPosition, fragment.LocalPosition) < 1e-4f);
            Assert.True(Vector3.Distance(rest[i].LocalEulerAngles, fragment.LocalEulerAngles) < 1e-2f);
            var body = fragment.GetComponent<RigidBody>()!;
            Assert.True(body.IsKinematic);
            Assert.Equal(Vector3.Zero, body.Velocity);
        }
    }

    [Fact]
    public void An_intact_building_is_left_alone_by_the_reset()
    {
        var building = _manager.buiding_list[1];
        var fragment = building.Node.GetChild(0);
        // Moved by hand without BeBroken, so is_broken stays false and the reset must not touch
        // the fragment; its odd position is the proof.
        fragment.LocalPosition = new Vector3(9f, 9f, 9f);

        GameObserver.ManagersReset();

        Assert.Equal(new Vector3(9f, 9f, 9f), fragment.LocalPosition);
    }
}
