using System.Numerics;

namespace SlimeRunner.Engine;

// Template copies: the copy is built detached, then brought into the scene so creation steps see a finished tree.
public sealed partial class Scene
{
    /// <summary>
    /// Copies <paramref name="template"/> (usually a detached tree) into this scene under <paramref name="parent"/>
    /// (null: as a root). The copy keeps the template's local values unless <paramref name="worldPositionStays"/>.
    /// Creation steps of the copy's components run before this returns.
    /// </summary>
    public Node Instantiate(Node template, Node? parent = null, bool worldPositionStays = false)
    {
        var copy = NodeCopier.CopyTree(template);
        if (parent is null)
        {
            AddRoot(copy);
        }
        else
        {
            copy.SetParent(parent, worldPositionStays);
        }

        return copy;
    }

    /// <summary>Copies <paramref name="template"/> to a world position and rotation.</summary>
    public Node Instantiate(Node template, Vector3 position, Quaternion rotation, Node? parent = null)
    {
        var copy = NodeCopier.CopyTree(template);
        copy.LocalPosition = Vector3.Zero;
        copy.LocalRotation = Quaternion.Identity;
        if (parent is null)
        {
            copy.SetPositionAndRotation(position, rotation);
            AddRoot(copy);
        }
        else
        {
            copy.SetParent(parent, worldPositionStays: false);
            copy.SetPositionAndRotation(position, rotation);
        }

        return copy;
    }
}
