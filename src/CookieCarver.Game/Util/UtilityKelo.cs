using System.Numerics;
using CookieCarver.Engine;

namespace CookieCarver.Game.Util;

/// <summary>Weighted draws, in-place shuffles and angle helpers.</summary>
public static partial class UtilityKelo
{
    // Single-precision pi, so that results match the rest of the float maths.
    private const float PI = 3.1415927f;

    /// <summary>
    /// Draws one candidate with a chance proportional to its weight and returns its <see cref="RandomInfo.Id"/>.
    /// The candidates are rewritten: weights become shares in percent and offsets their running totals.
    /// </summary>
    public static int GenerateIdReward(IReadOnlyList<RandomInfo> randomInfos) =>
        GenerateIdReward(randomInfos, GameRandom.Value);

    /// <summary>The draw with the uniform number <paramref name="r"/> (0 to 1) already taken.</summary>
    internal static int GenerateIdReward(IReadOnlyList<RandomInfo> randomInfos, float r)
    {
        ArgumentNullException.ThrowIfNull(randomInfos);
        if (randomInfos.Count == 0)
        {
            throw new ArgumentException("A draw needs at least one candidate.", nameof(randomInfos));
        }

        float sum = 0f;
        for (int i = 0; i < randomInfos.Count; i++)
        {
            sum += randomInfos[i].OriginalChance;
        }

        float offset = 0f;
        for (int i = 0; i < randomInfos.Count; i++)
        {
            var info = randomInfos[i];
            info.OriginalChance = 100f / sum * info.OriginalChance;
            offset += info.OriginalChance;
            info.ChanceOffset = offset;
        }

        float target = r * 100f;
        for (int i = 0; i < randomInfos.Count; i++)
        {
            if (randomInfos[i].ChanceOffset >= target)
            {
                return randomInfos[i].Id;
            }
        }

        // Float rounding can leave the top end a hair below 100, and all-zero weights give no shares at all.
        return randomInfos[^1].Id;
    }

    /// <summary>Shuffles <paramref name="objects"/> in place with the engine's random source.</summary>
    public static void Shuffle<T>(IList<T> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        int count = objects.Count;
        for (int i = 0; i < count; i++)
        {
            int j = GameRandom.Range(i, count);
            (objects[i], objects[j]) = (objects[j], objects[i]);
        }
    }

    /// <summary>Shuffles <paramref name="objects"/> in place with the engine's random source.</summary>
    public static void Shuffle<T>(T[] objects) => Shuffle((IList<T>)objects);

    /// <summary>
    /// The angle, in degrees, of the slope from <paramref name="form"/> to <paramref name="to"/> in the x-y plane;
    /// between −90 and 90, so opposite directions give the same angle.
    /// </summary>
    public static float GetAngle(Vector3 form, Vector3 to) =>
        RadToDegree(MathF.Atan((to.Y - form.Y) / (to.X - form.X)));

    public static float RadToDegree(float radius) => radius * 180f / PI;
}
