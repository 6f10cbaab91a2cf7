namespace Engine.Tests.Content.TwinA;

/// <summary>Shares its short name with TwinB.Twin, so content must name it in full.</summary>
public sealed class Twin : Component;
