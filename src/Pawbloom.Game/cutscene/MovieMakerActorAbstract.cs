using Pawbloom.Platform;

namespace MovieMaker;

/// <summary>An act that works on one scene object, its <see cref="actor"/>.</summary>
public abstract class MovieMakerActorAbstract : MovieMakerAbstract
{
    public GameObject? actor;

    /// <summary>The actor if it is there and not destroyed; otherwise the act is skipped and none is returned.</summary>
    protected GameObject? requireActor()
    {
        if (actor != null && !actor.isDestroyed) return actor;
        skip(actor == null ? "it has no actor" : $"its actor '{actor.name}' has been destroyed");
        return null;
    }
}
