using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A component type with one published instance. The first one created publishes itself; later ones keep running
/// unpublished for as long as the first exists.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    /// <summary>The published component of type <typeparamref name="T"/> in the current game, or none.</summary>
    public static T? instance
    {
        get => GameContext.Current.GetSingleton<T>();
        set => GameContext.Current.SetSingleton(value);
    }

    protected override void Awake()
    {
        // A destroyed instance counts as none, so a new one may take its place.
        var context = GameContext.Of(Runtime);
        if (context.GetSingleton<T>() != null)
        {
            return;
        }

        context.SetSingleton((T)this);
    }
}
