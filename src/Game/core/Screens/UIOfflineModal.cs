using Engine;
using Engine.UI;

namespace App.Core;

/// <summary>The offline notice; its OK button hides it and reports the close.</summary>
public sealed class UIOfflineModal : Component
{

    [SerializeField]
    Button? _OkButton = null;

    public DelegateDefine.Delegate? DelegateOnClose;

    protected override void OnCreate() => _OkButton?.OnClick.AddListener(OnClickOk);

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void OnClickOk()
    {
        Hide();
        DelegateOnClose?.Invoke();
    }
}
