using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pemlib;

/// <summary>A switch button: one picture for on, one for off, on the image of the same object.</summary>
public class BtnToggleView : Component
{
    [SerializeField]
    protected Sprite? _SpriteOn = null;

    [SerializeField]
    protected Sprite? _SpriteOff = null;

    Button? _mButton;

    public Sprite? SpriteOn
    {
        get => _SpriteOn;
        set => _SpriteOn = value;
    }

    public Sprite? SpriteOff
    {
        get => _SpriteOff;
        set => _SpriteOff = value;
    }

    /// <summary>Takes (or adds) the button of this object and makes it call <see cref="Click"/>.</summary>
    protected override void OnStart()
    {
        _mButton = GetComponent<Button>() ?? SceneObject.AddComponent<Button>();
        _mButton.OnClick.AddListener(Click);
    }

    public virtual void Click()
    {
    }

    public void Redraw(bool flg)
    {
        var image = GetComponent<Image>();
        if (image is not null) image.Sprite = flg ? _SpriteOn : _SpriteOff;
    }
}
