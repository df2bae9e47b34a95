using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Pawbloom.Platform;
using Pawbloom.Game.Puppy;

namespace Pawbloom.Tests;

/// <summary>
/// Writes one line a frame of what the puppy did, inside the frame after its step: the frame, the game time, the
/// puppy's position and rotation, its state with the state's phase and phase timer, the camera's mode, the three
/// effects, the triggers fired and the events posted since the line before. Floats are written culture-invariant
/// and round-trip ("R"), so two runs that differ in the last bit differ in the text.
/// </summary>
internal sealed class PuppyTrace
{
    private static readonly ConcurrentDictionary<Type, (MemberInfo? faze, FieldInfo? time)> _members = new();

    private readonly PuppyController _controller;
    private readonly Runtime _runtime;
    private readonly StringBuilder _text = new();
    private readonly List<string> _events = new();
    private int _frame;

    /// <summary>Starts recording from the probe's next frame; every post of the scene's event centre is seen.</summary>
    public PuppyTrace(Runtime runtime, PuppyController controller, PuppyProbe probe)
    {
        _runtime = runtime;
        _controller = controller;
        NotificationCenter.DefaultCenter.posted += n => _events.Add(n.name + (n.sender != null ? "<" + n.sender.GetType().Name + ">" : ""));
        probe.onFrame += Line;
    }

    public string text => _text.ToString();

    private void Line()
    {
        Transform t = _controller.transform;
        Vector3 p = t.position;
        Quaternion r = t.rotation;
        IState? state = _controller.getAnimalState();
        _text.Append(_frame++).Append(' ').Append(F(_runtime.time))
            .Append(" | p ").Append(F(p.X)).Append(' ').Append(F(p.Y)).Append(' ').Append(F(p.Z))
            .Append(" | r ").Append(F(r.X)).Append(' ').Append(F(r.Y)).Append(' ').Append(F(r.Z)).Append(' ').Append(F(r.W))
            .Append(" | ").Append(state?.GetType().Name ?? "-").Append(' ').Append(Faze(state)).Append(' ').Append(Timer(state))
            .Append(" | cam ").Append(_controller.getCamera()?.state.ToString() ?? "-")
            .Append(" | fx ").Append(Flag(_controller.heartParticleSystem, 'h')).Append(Flag(_controller.heartBigParticleSystem, 'H'))
            .Append(Flag(_controller.reactionParticleSystem, 'R'))
            .Append(" | trig ").Append(string.Join(',', _controller.getAnimator()?.pendingTriggers ?? Array.Empty<string>()))
            .Append(" | ev ").Append(string.Join(',', _events))
            .Append('\n');
        _events.Clear();
    }

    private static char Flag(ParticleSystem? effect, char on) => effect is { enableEmission: true } ? on : '.';

    private static (MemberInfo? faze, FieldInfo? time) MembersOf(Type type) => _members.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The park's fetch names its phase without the underscore.
        MemberInfo? faze = (MemberInfo?)t.GetField("_faze", flags) ?? (MemberInfo?)t.GetField("faze", flags) ?? t.GetProperty("faze", flags);
        return (faze, t.GetField("_time", flags));
    });

    private static string Faze(IState? state)
    {
        MemberInfo? m = state == null ? null : MembersOf(state.GetType()).faze;
        object? value = m switch
        {
            FieldInfo f => f.GetValue(state),
            PropertyInfo p => p.GetValue(state),
            _ => null,
        };
        return value == null ? "-" : value + "(" + Convert.ToInt32(value, CultureInfo.InvariantCulture) + ")";
    }

    private static string Timer(IState? state)
    {
        FieldInfo? f = state == null ? null : MembersOf(state.GetType()).time;
        return f?.GetValue(state) is float v ? F(v) : "-";
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
