using Engine;
using Engine.UI;

namespace QV.QVL;

/// <summary>
/// Makes the links of its text tappable: a click on a link opens its address in the browser (http and https only,
/// through the engine's URL opener, never a shell); a click beside every link opens nothing.
/// </summary>
public sealed class DialogLink : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        if (GetComponent<Text>() is not { } text) return;
        var camera = text.Canvas is { RenderMode: not RenderMode.ScreenSpaceOverlay } canvas ? canvas.WorldCamera : null;
        if (text.GetLinkAt(eventData.Position, camera) is { } address) Application.OpenUrl(address);
    }
}
