using Engine;
using Engine.Rendering;
using Engine.UI;

namespace App.Core;

/// <summary>A row of star pictures: the first <c>n</c> earned, the rest empty.</summary>
[Serializable]
public sealed class StarRow
{
    public Image[] Stars = [];
    public Sprite? Earned;
    public Sprite? Empty;

    public void Show(int earned)
    {
        for (var i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } star) star.Sprite = i < earned ? Earned : Empty;
    }

    public void SetActive(bool active)
    {
        foreach (var star in Stars) star?.SceneObject.SetActive(active);
    }
}
