namespace CookieCarver.Game.Util;

public static partial class UtilityKelo
{
    /// <summary>One candidate of a weighted draw.</summary>
    public sealed record RandomInfo
    {
        private readonly int _id;
        private float _originalChance;
        private float _chanceOffset;

        public RandomInfo(int id, float originalChance, float chanceOffset)
        {
            _id = id;
            _originalChance = originalChance;
            _chanceOffset = chanceOffset;
        }

        /// <summary>What the draw returns when this candidate wins.</summary>
        public int Id => _id;

        /// <summary>The candidate's weight; a draw rewrites it as its share in percent.</summary>
        public float OriginalChance
        {
            get => _originalChance;
            set => _originalChance = value;
        }

        /// <summary>The upper end of the candidate's share on the 0–100 scale; written by a draw.</summary>
        public float ChanceOffset
        {
            get => _chanceOffset;
            set => _chanceOffset = value;
        }
    }
}
