/// <summary>List helpers used inline. Front, Last, Shift, Pop and RandomOne need a non-empty list.</summary>
public static class ListExtensions
{
    public static bool Empty<T>(this IList<T> self) => self.Count == 0;

    public static T Front<T>(this IList<T> self) => self[0];

    public static T Last<T>(this IList<T> self) => self[self.Count - 1];

    public static T Shift<T>(this IList<T> self)
    {
        var first = self[0];
        self.RemoveAt(0);
        return first;
    }

    public static T Pop<T>(this IList<T> self)
    {
        var last = self[self.Count - 1];
        self.RemoveAt(self.Count - 1);
        return last;
    }

    public static void Unshift<T>(this IList<T> self, T item) => self.Insert(0, item);

    /// <summary>An element drawn with the game's random generator.</summary>
    public static T RandomOne<T>(this IList<T> self)
    {
        if (self.Count == 0) throw new ArgumentOutOfRangeException(nameof(self), "RandomOne on an empty list");
        return self[Engine.Random.Range(0, self.Count)];
    }

    /// <summary>Swaps each element with one drawn from the whole list (a simple shuffle, not an even one).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var j = Engine.Random.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
