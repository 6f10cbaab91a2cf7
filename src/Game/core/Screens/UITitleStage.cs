using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Core;

/// <summary>The title's stage plate: the number of the stage about to be played and the best stars it has earned.</summary>
public sealed class UITitleStage : Component
{
    [SerializeField] Text? _mStageNoText = null;
    [SerializeField] StarRow _Row = new();

    public int ShownStars { get; private set; }

    protected override void OnEnable()
    {
        var stageNo = PlayingDataManager.I.StageNo;
        if (_mStageNoText is not null) _mStageNoText.Value = stageNo.ToString(CultureInfo.InvariantCulture);
        ShownStars = UserDataHelper.GetBestStars(stageNo);
        _Row.Show(ShownStars);
    }
}
