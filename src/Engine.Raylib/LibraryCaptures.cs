namespace Engine.Raylib;

/// <summary>
/// Raylib saves a screenshot of its own ("screenshot000.png" …) into the working folder whenever F12 goes down — a
/// build option of the library that cannot be switched off at run time. The game's F12 picture already goes to the
/// data folder, so the copy raylib leaves wherever the program was started from is taken back: only files that
/// were not there before that frame.
/// </summary>
internal sealed class LibraryCaptures
{
    const string Pattern = "screenshot*.png";
    readonly string _folder;
    readonly HashSet<string> _existing;

    LibraryCaptures(string folder, HashSet<string> existing)
    {
        _folder = folder;
        _existing = existing;
    }

    public static LibraryCaptures? Before()
    {
        try
        {
            var folder = Directory.GetCurrentDirectory();
            return new LibraryCaptures(folder, Directory.EnumerateFiles(folder, Pattern).ToHashSet());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void RemoveNew()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(_folder, Pattern))
                if (!_existing.Contains(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot write is one raylib could not write either.
        }
    }
}
