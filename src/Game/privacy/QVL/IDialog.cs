namespace QV.QVL;

/// <summary>A consent dialog: shows the text and the publisher's links, then answers true for agree.</summary>
public interface IDialog
{
    void SetText(string messageText, string developerText);

    Task<bool> WaitConsent();
}
