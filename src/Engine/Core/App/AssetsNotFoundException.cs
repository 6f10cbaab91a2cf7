namespace Engine;

/// <summary>No assets folder was found; <see cref="LookedIn"/> says where the search went.</summary>
public sealed class AssetsNotFoundException(IReadOnlyList<string> lookedIn)
    : DirectoryNotFoundException($"assets folder not found: looked in {string.Join(", ", lookedIn)}")
{
    public IReadOnlyList<string> LookedIn { get; } = lookedIn;
}
