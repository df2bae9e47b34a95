/*
 * Makes LayoutGroup.Arrange place children left to right, with Y across.
 */
namespace Pawbloom.Platform.UI;

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool horizontal => true;
}
