using Engine.Rendering;
using Engine.UI;

namespace Engine.Video;

/// <summary>
/// Shows a video player's picture in the UI: the <see cref="Image"/> on the same object takes the player's target
/// texture whenever the player has one (the desktop's stand-in for a raw image over a render texture).
/// </summary>
public sealed class VideoImage : Component
{
    [SerializeField] public VideoPlayer? Player;

    Image? _image;

    protected internal override void OnCreate() => _image = GetComponent<Image>();

    protected internal override void OnLateUpdate()
    {
        if (_image is null) return;
        var texture = Player is { IsDestroyed: false } p ? p.TargetTexture : null;
        if (texture is null)
        {
            if (_image.Sprite?.Texture.Pixels is not null) _image.Sprite = null;
            return;
        }
        if (_image.Sprite?.Texture != texture) _image.Sprite = new Sprite(texture);
    }
}
