using Pawbloom.Platform;

namespace Pawbloom.Desktop;

/// <summary>
/// A scene that no logic step has run yet (the first one at start, or one loaded during this frame's steps)
/// would be drawn as built: its interface empty, its values unset. One step more, a sixtieth of a second of
/// game time, lets it start before it is first seen. A scene that loads another at once gets its step too.
/// </summary>
internal sealed class SceneStarter
{
    private Scene? _stepped;

    public void Step(Runtime runtime)
    {
        for (int i = 0; i < 3 && runtime.scenes.activeScene != _stepped; i++)
        {
            Scene arriving = runtime.scenes.activeScene;
            runtime.Advance(Runtime.FIXED_DELTA_TIME);
            _stepped = arriving;
        }
    }
}
