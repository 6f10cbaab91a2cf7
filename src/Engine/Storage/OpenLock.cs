namespace Engine.Storage;

/// <summary>
/// A lock file held while a store opens, so two processes starting together do not both judge a damaged file
/// and one of them move aside the fresh store the other has just made.
/// </summary>
static class OpenLock
{
    public static IDisposable? Take(string path)
    {
        var deadline = Environment.TickCount64 + 5_000;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsHeldByOther(e) && Environment.TickCount64 < deadline)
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

    // EWOULDBLOCK from the Unix lock (Linux, macOS), or a sharing or lock violation on Windows.
    static bool IsHeldByOther(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
