namespace Pawbloom.Platform;

/// <summary>
/// A call an animation makes at a moment of its motion (a footfall, a bark): the name of a method on the
/// animated object's components, with optional arguments for receivers that take an <see cref="AnimationEvent"/>.
/// </summary>
public readonly record struct AnimationEvent(string functionName, float floatParameter = 0f, string stringParameter = "");
