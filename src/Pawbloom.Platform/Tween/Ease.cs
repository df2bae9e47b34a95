/*
 * Names the curves of Easing.Evaluate, where Linear takes the default branch.
 */
namespace Pawbloom.Platform;

public enum Ease
{
    Linear,
    OutQuad,
    OutBack,
    InBack,
}
