/*
 * Keeps the EndBuilding components made by Init in one list, which ResetObjects later walks; a
 * reset before Init finds it empty and does nothing. Each building holds its own broken flag and
 * rest placement, so the manager needn't know which ones broke.
 */
using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>Fills every slot of "ResultGround" with a building drawn from the templates once, and restores broken ones at every reset.</summary>
public sealed class EndBuildingManager : ObjectsManager<EndBuildingManager>, IServeMode
{
    /// <summary>The building templates.</summary>
    public Node[] building_modules = [];

    private readonly List<EndBuilding> _buiding_list = [];

    public IReadOnlyList<EndBuilding> buiding_list => _buiding_list;

    public void Init() => CreateObjects();

    /// <summary>
    /// Call once: neither the slots nor the list is cleared, so a second call would stack another
    /// building in each slot.
    /// </summary>
    public override void CreateObjects()
    {
        var slots = SceneLookup.Child(Value.project_main, "ResultGround");
        var random = Runtime.Random;
        for (var i = 0; i < slots.ChildCount; i++)
        {
            var slot = slots.GetChild(i);
            // Needs at least one template when there are slots, since indexing an empty array
            // throws.
            var template = building_modules[random.Range(0, building_modules.Length)];
            var building = Node.Scene!.Instantiate(template);
            building.SetParent(slot, worldPositionStays: true);
            building.LocalPosition = Vector3.Zero;
            _buiding_list.Add(SceneLookup.Component<EndBuilding>(building));
        }
    }

    public override void ResetObjects()
    {
        var recycle = new BreakRecycle();
        foreach (var building in _buiding_list)
        {
            building.RecycleBuilding(recycle);
        }
    }
}
