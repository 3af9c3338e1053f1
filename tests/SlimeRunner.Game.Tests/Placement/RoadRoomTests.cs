namespace SlimeRunner.Game.Tests.Placement;

/// <summary>
/// The room two hazards leave: the widest free stretch of the band a runner's collider can cover (its place within
/// the 1.8 side limit, so the band reaches its half width further), colliders of both hazards taken together.
/// </summary>
public sealed class RoadRoomTests
{
    private const float Half = 0.7f;

    private static RoadRoom.Hazard Hazard(params float[] edges)
    {
        var hazard = new RoadRoom.Hazard("test", 0f);
        for (var i = 0; i < edges.Length; i += 2)
        {
            hazard.spans.Add((edges[i], edges[i + 1]));
        }

        return hazard;
    }

    [Theory]
    // Nothing in the way: the whole band, 2 × (1.8 + 0.7).
    [InlineData(new float[0], new float[0], 5.0f)]
    // A saw across the middle leaves 1.8 on either side, enough for the 1.4 collider at the side limit.
    [InlineData(new[] { -0.7f, 0.7f }, new float[0], 1.8f)]
    // Spines at both edges: what lies past the band does not count.
    [InlineData(new[] { -2.95f, -1.95f, 1.95f, 2.95f }, new float[0], 3.9f)]
    // A saw with a bomb on its right: the bomb's neighbour counts, the left side is the room.
    [InlineData(new[] { -1.2f, 0.2f }, new[] { 0.58f, 1.43f }, 1.3f)]
    // Overlapping spans of two hazards merge; the free stretch between them is measured edge to edge.
    [InlineData(new[] { -2.5f, -1.0f }, new[] { -1.2f, 0.3f, 1.5f, 2.5f }, 1.2f)]
    public void Room_is_the_widest_free_stretch_the_two_leave_in_the_reachable_band(float[] first, float[] second, float room)
    {
        Assert.Equal(room, RoadRoom.Room(Hazard(first), Hazard(second), Half), 3);
    }

    [Fact]
    public void A_hazard_met_alone_counts_its_colliders_once()
    {
        var saw = Hazard(-0.7f, 0.7f);

        Assert.Equal(1.8f, RoadRoom.Room(saw, saw, Half), 3);
    }
}
