namespace Pemlib;

/// <summary>
/// The UI event system's pointer-over-UI test. Until the engine's UI event system lands this answers false;
/// then it forwards to it (and this file goes).
/// </summary>
internal static class UiPointer
{
    public static bool IsOverUI(int fingerId) => false;
}
