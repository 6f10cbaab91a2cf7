using Engine;

namespace QV.PTT;

/// <summary>
/// The parameter part of the address the app was opened through. On the desktop the platform's part is the command
/// line and a second launch (the program hands the address over); the text is everything after the first "?".
/// </summary>
public static class AndroidUrlParameterHandler
{
    public static string? GetUrlParameter()
    {
        var address = Application.AbsoluteUrl;
        var query = address.IndexOf('?');
        return query < 0 ? null : address[(query + 1)..];
    }
}
