namespace SlimeRunner.Game;

/// <summary>
/// Road goods whose reaction runs on after the contact: they can tell whether a reaction still under way will call
/// the end handler it was given. A stopped merge or a cut whose timer was ended never will, so the player can take
/// back what it lent that contact.
/// </summary>
internal interface IReactHandleHolder
{
    /// <summary>True while a reaction under way holds <paramref name="ReactHandle"/> and will call it.</summary>
    bool Holds(Action ReactHandle);

    /// <summary>Whether the handler list <paramref name="held"/> (as the runner handed it over) contains <paramref name="ReactHandle"/>.</summary>
    static bool Within(Action? held, Action ReactHandle)
    {
        if (held is null || ReferenceEquals(held, ReactHandle))
        {
            return held is not null;
        }

        foreach (var one in Delegate.EnumerateInvocationList(held))
        {
            if (ReferenceEquals(one, ReactHandle))
            {
                return true;
            }
        }

        return false;
    }
}
