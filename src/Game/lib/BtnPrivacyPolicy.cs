using Engine;
using Engine.UI;

namespace Pemlib;

/// <summary>Opens the privacy policy in the browser when the button on the same object is pressed.</summary>
public sealed class BtnPrivacyPolicy : Component
{
    public string Url = "";

    protected override void OnCreate() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void OnClick() => Application.OpenUrl(Url);
}
