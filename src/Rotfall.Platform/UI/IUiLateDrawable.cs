namespace Rotfall.Platform.UI;

/// <summary>A component that draws over its object's children (a text field's caret).</summary>
public interface IUiLateDrawable
{
    void DrawAfterChildren(in UiDrawContext context);
}
