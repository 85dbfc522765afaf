/*
 * Identifies a text by an ordered list of parts, so entries with the same element name can differ
 * in their extra attributes. KelTextSource builds one key per entry when loading and another for
 * each lookup. Key itself does not override Equals, so a dictionary finds a match only when it is
 * given the nested EqualityComparer.
 */
namespace CookieCarver.Game.Localization;

public partial class KelTextSource
{
    /// <summary>
    /// A text key made of the entry's element name followed by the values of the file's extra attributes.
    /// </summary>
    public sealed class Key
    {
        private readonly List<string>? _allKeys;

        public Key(string key)
        {
            _allKeys = new List<string> { key };
        }

        public Key(IEnumerable<string>? keys)
        {
            // Copies the sequence, so later changes to the caller's list do not reach the key.
            _allKeys = keys is null ? null : new List<string>(keys);
        }

        /// <summary>The parts in order; null for a key built from no sequence at all.</summary>
        public IReadOnlyList<string>? Parts => _allKeys;

        public static implicit operator Key(string key) => new(key);

        public static implicit operator Key(List<string>? keys) => new(keys);

        /// <summary>
        /// Hands out the key's own list, not a copy: changing it while the key is in a dictionary
        /// would change its hash and make the entry unreachable.
        /// </summary>
        public static implicit operator List<string>?(Key? key) => key?._allKeys;

        /// <summary>"[first], second, third"; empty when the key has no parts.</summary>
        public override string ToString()
        {
            if (_allKeys is null || _allKeys.Count == 0)
            {
                return string.Empty;
            }

            var text = new System.Text.StringBuilder();
            text.Append('[').Append(_allKeys[0]).Append(']');
            for (var i = 1; i < _allKeys.Count; i++)
            {
                text.Append(", ").Append(_allKeys[i]);
            }

            return text.ToString();
        }

        /// <summary>The table's comparer: part by part, ordinal and case-sensitive.</summary>
        public sealed class EqualityComparer : IEqualityComparer<Key>
        {
            public static readonly EqualityComparer Instance = new();

            public bool Equals(Key? x, Key? y)
            {
                var left = x?._allKeys;
                var right = y?._allKeys;
                // A key without a part list equals nothing, while two keys with empty lists are
                // equal. Matching counts also keep right[i] in range below.
                if (left is null || right is null || left.Count != right.Count)
                {
                    return false;
                }

                for (var i = 0; i < left.Count; i++)
                {
                    if (!string.Equals(left[i], right[i], StringComparison.Ordinal))
                    {
                        return false;
                    }
                }

                return true;
            }

            public int GetHashCode(Key obj)
            {
                ArgumentNullException.ThrowIfNull(obj);
                var parts = obj._allKeys;
                if (parts is null)
                {
                    return 0;
                }

                // Order matters, so "a", "b" and "b", "a" normally hash differently. A single part
                // with hash h gives 19 * 31 + h = 589 + h; overflow simply wraps around.
                unchecked
                {
                    var hash = 19;
                    foreach (var part in parts)
                    {
                        hash = (hash * 31) + (part is null ? 0 : StringComparer.Ordinal.GetHashCode(part));
                    }

                    return hash;
                }
            }
        }
    }
}
