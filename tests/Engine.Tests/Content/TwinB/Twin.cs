namespace Engine.Tests.Content.TwinB;

/// <summary>Shares its short name with TwinA.Twin, so content must name it in full.</summary>
public sealed class Twin : Component;
