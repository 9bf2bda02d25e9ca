namespace Rotfall.Platform.UI;

/// <summary>A component that draws something for its object before the object's children.</summary>
public interface IUiDrawable
{
    void Draw(in UiDrawContext context);
}
