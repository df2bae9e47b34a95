/*
 * Wraps a property of a transform, graphic or canvas group in a getter and a setter, builds a
 * tween from them and hands it to the running runtime's TweenRunner. Nothing is read from the
 * property here: the tween calls the getter when it begins, after any delay. The component is the
 * tween's target, so DOKill has to be called on that same component, not on its game object, which
 * is the owner whose destruction ends the tween.
 */
using System.Numerics;
using Pawbloom.Platform.UI;

namespace Pawbloom.Platform;

/// <summary>Tweens of transforms and interface graphics, started on the running runtime.</summary>
public static class Tweens
{
    /// <summary>
    /// The tween is listed at once but moves only when the runner steps it, so SetEase or SetDelay
    /// chained onto the result still applies from the first step.
    /// </summary>
    private static T Start<T>(T tween) where T : Tween => Runtime.Require().tweens.Add(tween);

    public static Tween DOMove(this Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3>(t, t.gameObject, () => t.position, v => t.position = v, to, duration, ValueTween<Vector3>.LerpVector3));

    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3>(t, t.gameObject, () => t.localPosition, v => t.localPosition = v, to, duration, ValueTween<Vector3>.LerpVector3));

    /// <summary>
    /// Re-reads the position on each write and replaces X alone, so a DOLocalMoveY can run beside
    /// it, while a DOLocalMove would overwrite its X.
    /// </summary>
    public static Tween DOLocalMoveX(this Transform t, float to, float duration) =>
        Start(new ValueTween<float>(t, t.gameObject, () => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, to, duration, ValueTween<float>.LerpFloat));

    public static Tween DOLocalMoveY(this Transform t, float to, float duration) =>
        Start(new ValueTween<float>(t, t.gameObject, () => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, to, duration, ValueTween<float>.LerpFloat));

    /// <summary>
    /// The angles become one end rotation and the interpolation takes the shorter way: from no
    /// rotation, 270 degrees about an axis turns 90 the other way, and 360 shows no turn.
    /// </summary>
    public static Tween DORotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Start(new ValueTween<Quaternion>(t, t.gameObject, () => t.rotation, v => t.rotation = v, MathUtil.Euler(eulerDegrees), duration, ValueTween<Quaternion>.LerpRotation));

    public static Tween DOLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Start(new ValueTween<Quaternion>(t, t.gameObject, () => t.localRotation, v => t.localRotation = v, MathUtil.Euler(eulerDegrees), duration, ValueTween<Quaternion>.LerpRotation));

    public static Tween DOScale(this Transform t, Vector3 to, float duration) =>
        Start(new ValueTween<Vector3>(t, t.gameObject, () => t.localScale, v => t.localScale = v, to, duration, ValueTween<Vector3>.LerpVector3));

    public static Tween DOScale(this Transform t, float to, float duration) => DOScale(t, new Vector3(to), duration);

    /// <summary>Shakes the local scale around its present value, settling back on it.</summary>
    public static Tween DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        Start(new ShakeTween(t, t.gameObject, () => t.localScale, v => t.localScale = v, duration, strength, vibrato, randomness, Runtime.Require().random));

    /// <summary>
    /// Drives alpha along with the three colour channels, so it competes with a DOFade on the same
    /// graphic.
    /// </summary>
    public static Tween DOColor(this Graphic g, Vector4 to, float duration) =>
        Start(new ValueTween<Vector4>(g, g.gameObject, () => g.color, v => g.color = v, to, duration, ValueTween<Vector4>.LerpVector4));

    /// <summary>
    /// Writes W only, so a colour change made meanwhile survives.
    /// </summary>
    public static Tween DOFade(this Graphic g, float to, float duration) =>
        Start(new ValueTween<float>(g, g.gameObject, () => g.color.W, v => g.color = g.color with { W = v }, to, duration, ValueTween<float>.LerpFloat));

    /// <summary>
    /// Leaves the graphics' own colours alone; Graphic.effectiveColor multiplies this alpha in.
    /// </summary>
    public static Tween DOFade(this CanvasGroup g, float to, float duration) =>
        Start(new ValueTween<float>(g, g.gameObject, () => g.alpha, v => g.alpha = v, to, duration, ValueTween<float>.LerpFloat));

    /// <summary>Kills every tween of a target (a transform, a graphic…).</summary>
    public static int DOKill(this object target, bool complete = false) => Runtime.Require().tweens.Kill(target, complete);
}
