/// <summary>Character skins the debug panel cycles through.</summary>
public enum kCharaSkin
{
    RescueMan = 0,
    Male = 1,
    Female = 2,
}

/// <summary>Which body a skin belongs to.</summary>
public enum kSkinBody
{
    None = -1,
    Player = 0,
    __END__ = 1,
}

public enum kSkinStatus
{
    Lock = 0,
    CanUnlock = 1,
    Unlock = 2,
}

public enum kSkinSubType
{
    Normal = 0,
    Special = 1,
}

/// <summary>How a skin is obtained.</summary>
public enum kSkinLockType
{
    None = 0,
    Reward = 1,
    Coin = 2,
}
