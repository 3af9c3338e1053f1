namespace SlimeRunner.Game;

/// <summary>
/// A singleton that builds its objects once and puts them back for every new attempt. Every manager created, published
/// or not, puts its reset on the observer's managers list, in creation order.
/// </summary>
public abstract class ObjectsManager<T> : SingletonBehaviour<T> where T : ObjectsManager<T>
{
    protected override void Awake()
    {
        base.Awake();
        GameObserver.ManagersResetHandle += ResetObjects;
    }

    /// <summary>Builds the manager's objects; called once by the manager's own Init.</summary>
    public abstract void CreateObjects();

    /// <summary>Returns the objects to their starting state; only ever called through the managers reset list.</summary>
    public abstract void ResetObjects();
}
