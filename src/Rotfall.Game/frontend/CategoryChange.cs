using Rotfall.Platform.Core;

namespace Rotfall.Game.Frontend;

/// <summary>Tabs that show one category page at a time.</summary>
public sealed class CategoryChange : Component
{
    public SceneObject?[] category = Array.Empty<SceneObject?>();

    public void ChangeCategory(int num)
    {
        foreach (var page in category) page?.SetActive(false);
        if (num >= 0 && num < category.Length) category[num]?.SetActive(true);
    }
}
