namespace Pemlib;

/// <summary>Enumeration helpers: numbers to values, declared-value checks, lists and random picks.</summary>
public static class UtilEnum
{
    static readonly System.Random mRandom = new();

    /// <summary>The value whose number is <paramref name="i"/>, also when no member has that number.</summary>
    public static T Cast<T>(int i) where T : struct, Enum => (T)Enum.ToObject(typeof(T), i);

    public static bool Exist<T>(int i) where T : struct, Enum => Enum.IsDefined(typeof(T), Cast<T>(i));

    public static int GetLength<T>() where T : struct, Enum => Enum.GetValues<T>().Length;

    /// <summary>startIndex, startIndex + 1, … while each is declared; stops at the first gap.</summary>
    public static List<T> GetList<T>(int startIndex) where T : struct, Enum
    {
        var list = new List<T>();
        for (var i = startIndex; Exist<T>(i); i++) list.Add(Cast<T>(i));
        return list;
    }

    public static T Random<T>() where T : struct, Enum => Random<T>(0);

    /// <summary>
    /// A declared value at random. <paramref name="start"/> above 0 leaves out <paramref name="start"/> values
    /// beginning at position start − 1 of the declared values.
    /// </summary>
    public static T Random<T>(int start) where T : struct, Enum
    {
        var values = Enum.GetValues<T>().ToList();
        if (start > 0)
        {
            var from = Math.Min(start - 1, values.Count);
            values.RemoveRange(from, Math.Min(start, values.Count - from));
        }
        if (values.Count == 0) throw new InvalidOperationException($"{typeof(T).Name}: no value left to pick from");
        List<T> shuffled;
        lock (mRandom) shuffled = values.OrderBy(_ => mRandom.Next()).ToList();
        return shuffled[Engine.Random.Range(0, shuffled.Count)];
    }
}
