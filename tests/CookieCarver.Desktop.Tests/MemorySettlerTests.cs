namespace CookieCarver.Desktop.Tests;

public sealed class MemorySettlerTests
{
    /// <summary>Frames run with no load, then (load, frames) pairs; returns the frames (counted from 1) on which memory was settled.</summary>
    private static List<int> SettledOn(params int[] framesBetweenLoads)
    {
        var frame = 0;
        var settledOn = new List<int>();
        var settler = new MemorySettler(() => settledOn.Add(frame));
        for (var i = 0; i < framesBetweenLoads.Length; i++)
        {
            if (i > 0)
            {
                settler.SceneLoaded();
            }

            for (var f = 0; f < framesBetweenLoads[i]; f++)
            {
                frame++;
                settler.EndFrame();
            }
        }

        Assert.Equal(settledOn.Count, settler.Settled);
        return settledOn;
    }

    public static TheoryData<int[], int[]> Cases => new()
    {
        // Without a scene load nothing is ever collected.
        { [500], [] },
        // Once, the tenth frame after a load, and never again while no scene loads.
        { [0, 500], [MemorySettler.SettleFrames] },
        { [3, 500], [3 + MemorySettler.SettleFrames] },
        // A load before the clean-up came moves it on: one clean-up, after the last load.
        { [0, 4, 500], [4 + MemorySettler.SettleFrames] },
        // Two loads far apart: one clean-up after each.
        { [0, 100, 100], [MemorySettler.SettleFrames, 100 + MemorySettler.SettleFrames] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Memory_is_settled_once_some_frames_after_the_last_scene_load(int[] framesBetweenLoads, int[] expected) =>
        Assert.Equal(expected, SettledOn(framesBetweenLoads));
}
