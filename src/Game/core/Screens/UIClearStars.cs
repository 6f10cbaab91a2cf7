using System.Globalization;
using Engine;
using App.Tarsk;
using Engine.UI;

namespace App.Core;

/// <summary>
/// The clear screen's stars and ink line, from the clear just made. A skipped stage earned none: the row and the
/// line stay away.
/// </summary>
public sealed class UIClearStars : Component
{
    [SerializeField] StarRow _Row = new();
    [SerializeField] Text? _mInkText = null;

    public int Shown { get; private set; }

    protected override void OnEnable()
    {
        var clear = PlayingDataManager.I.LastClear;
        Shown = clear?.Stars ?? 0;
        _Row.SetActive(clear is not null);
        _Row.Show(Shown);
        if (_mInkText is null) return;
        _mInkText.SceneObject.SetActive(clear is not null);
        if (clear is null) return;
        var line = clear.Stars == StageStars.Max
            ? string.Create(CultureInfo.InvariantCulture, $"ink {clear.Ink:0.0}")
            : string.Create(CultureInfo.InvariantCulture, $"ink {clear.Ink:0.0} - three stars within {clear.ThreeStarInk:0.0}");
        _mInkText.Value = clear.NewBest && clear.BestStars > 1 ? line + "  <b>new best!</b>" : line;
    }
}
