using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// A component type with one published instance. The first one created publishes itself; later ones keep running
/// unpublished for as long as the first exists.
/// </summary>
public abstract class SingletonBehaviour<T> : Component where T : SingletonBehaviour<T>
{
    /// <summary>The published component of type <typeparamref name="T"/>, or none.</summary>
    public static T? instance;

    static SingletonBehaviour()
    {
        GameStatics.OnReset(static () => instance = null);
    }

    protected override void Awake()
    {
        // A destroyed instance counts as none, so a new one may take its place.
        if (instance != null)
        {
            return;
        }

        instance = (T)this;
    }
}
