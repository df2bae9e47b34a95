/*
 * Makes the shared LayoutGroup arrangement run vertically by answering false to horizontal.
 */
namespace Pawbloom.Platform.UI;

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool horizontal => false;
}
