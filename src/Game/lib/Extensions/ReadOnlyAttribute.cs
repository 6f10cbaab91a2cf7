namespace Pemlib;

/// <summary>Marks a content field as shown but not edited in tools; no effect when the game runs.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute;
