using System.Globalization;

/// <summary>One skin of the catalogue, with its status and selection as they were when it was read.</summary>
public sealed class SkinData
{
    public int Id;
    public int SkinId;
    public string AnalyticsName = "";
    public kSkinBody Body;
    public kSkinSubType SubType;
    public kSkinStatus Status;
    public kSkinLockType LockType;
    public int Sort;
    public bool Selected;
    public int Price;

    public string GetIconPath() => "Skins/ic_skin_" + Num(Id);

    public string GetProgressImagePath() => "Skins/img_skin_" + Num(Id);

    public string GetResumeImagePath() => "Skins/resume_skin_" + Num(Id);

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => $"skin {SkinId} ({AnalyticsName}, {Body}, {LockType}, {Status})";
}
