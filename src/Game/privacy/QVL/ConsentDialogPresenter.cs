using Engine;

namespace QV.QVL;

/// <summary>
/// Shows the consent dialog from its template and waits for the answer. The dialog stays on screen afterwards, until
/// the consent scene hands over.
/// </summary>
public sealed class ConsentDialogPresenter
{
    readonly SceneObject? _consentDialogTemplate;

    public ConsentDialogPresenter(SceneObject? consentDialogTemplate) => _consentDialogTemplate = consentDialogTemplate;

    /// <summary>True when the player agreed; a template without a dialog is an error of the build and counts as agreed, as with no answer from the server.</summary>
    public async Task<bool> ShowDialog(string text, string developerText)
    {
        if (_consentDialogTemplate is null)
        {
            Log.Error("ConsentDialogPresenter: there is no consent dialog template");
            return true;
        }
        var dialogObject = Component.Instantiate(_consentDialogTemplate);
        if (dialogObject.GetComponentInChildren<IDialog>(includeInactive: true) is not { } dialog)
        {
            Log.Error($"ConsentDialogPresenter: the template \"{_consentDialogTemplate.Name}\" has no dialog component");
            return true;
        }
        dialog.SetText(text, developerText);
        return await dialog.WaitConsent();
    }
}
