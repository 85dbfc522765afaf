namespace CookieCarver.Game.Util;

public static partial class Extensions
{
    /// <summary>An element of a sequence and its zero-based position.</summary>
    public struct IndexerPair<T>
    {
        public T item;
        public int index;

        public IndexerPair(T item, int index)
        {
            this.item = item;
            this.index = index;
        }
    }
}
