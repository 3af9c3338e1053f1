using System.Numerics;

namespace SlimeRunner.Game;

/// <summary>What a move panel steers: the runner on the road, the slime gun in the fight.</summary>
public interface IMove
{
    /// <summary>Whether the object takes movement now; panels call <see cref="Move"/> only while it is true.</summary>
    bool AllowMove { get; set; }

    /// <summary>One physics step of movement: drag speed in reference pixels and the unit drag direction (x, y, 0).</summary>
    void Move(float move_spped, Vector3 move_direction);

    /// <summary>Once per frame after the frame updates while the pointer is held; may move the panel's drag origin.</summary>
    void MoveEnd(Vector3 mouse_vec, ref Vector3 rocker_base_vec);
}
