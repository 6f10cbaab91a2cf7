namespace Engine.Storage;

/// <summary>
/// A lock file held while a store opens, so two processes starting together do not both judge a damaged file
/// and one of them move aside the fresh store the other has just made.
/// </summary>
static class OpenLock
{
    public static IDisposable? Take(string path)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                Thread.Sleep(5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Opening without the lock is still safe unless the file is damaged at the same moment.
                return null;
            }
        }
    }
}
