namespace Services.Review;

/// <summary>
/// Ratings not yet confirmed by the server, one JSON line each, kept in the data folder (in memory when there is
/// none) so that a rating given offline or before a crash goes with the next send. Safe to use from the sender's
/// thread and the main thread.
/// </summary>
internal sealed class PendingRatings
{
    const string FileName = "review-ratings.jsonl";

    readonly object _gate = new();
    readonly string? _file;
    readonly List<string> _memory = new();

    public PendingRatings(string? folder) => _file = folder is null ? null : Path.Combine(folder, FileName);

    public void Add(string line)
    {
        lock (_gate)
        {
            var all = Read();
            all.Add(line);
            Write(all);
        }
    }

    public List<string> Snapshot()
    {
        lock (_gate) return Read();
    }

    /// <summary>Forgets the lines the server took (once each), keeping any added meanwhile.</summary>
    public void RemoveSent(IEnumerable<string> sent)
    {
        lock (_gate)
        {
            var all = Read();
            foreach (var line in sent) all.Remove(line);
            Write(all);
        }
    }

    List<string> Read()
    {
        if (_file is null) return _memory.ToList();
        try
        {
            return File.Exists(_file) ? File.ReadAllLines(_file).Where(l => l.Length > 0).ToList() : [];
        }
        catch (IOException)
        {
            return [];
        }
    }

    void Write(List<string> lines)
    {
        if (_file is null)
        {
            _memory.Clear();
            _memory.AddRange(lines);
            return;
        }
        try
        {
            if (lines.Count == 0)
            {
                File.Delete(_file);
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            File.WriteAllLines(_file + ".part", lines);
            File.Move(_file + ".part", _file, overwrite: true);
        }
        catch (IOException e)
        {
            Engine.Log.Warning($"Review: could not keep {lines.Count} rating(s) for later: {e.Message}");
        }
    }
}
