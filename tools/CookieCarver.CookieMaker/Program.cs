using System.Numerics;
using CookieCarver.CookieMaker;

// Draws the gingerbread figure of assets/cookies-examples/ as a PNG silhouette: brown icing on a
// see-through background, smoothed at its edges by sampling every pixel 4 × 4 times.
// Usage: dotnet run --project tools/CookieCarver.CookieMaker -- assets/cookies-examples
var folder = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(folder);
const int size = 512;

bool Inside(Vector2 p)
{
    bool Disc(Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    bool Stroke(Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, a + (ab * t)) <= r * r;
    }

    var figure = Disc(new(256, 118), 74)
                 || Stroke(new(256, 200), new(256, 330), 88)
                 || Stroke(new(196, 228), new(92, 292), 40)
                 || Stroke(new(316, 228), new(420, 292), 40)
                 || Stroke(new(214, 350), new(170, 458), 44)
                 || Stroke(new(298, 350), new(342, 458), 44);

    // Icing buttons pressed through the body.
    var buttons = Disc(new(256, 236), 14) || Disc(new(256, 290), 14);
    return figure && !buttons;
}

var rgba = new byte[size * size * 4];
for (var y = 0; y < size; y++)
{
    for (var x = 0; x < size; x++)
    {
        var hits = 0;
        for (var sy = 0; sy < 4; sy++)
        {
            for (var sx = 0; sx < 4; sx++)
            {
                hits += Inside(new Vector2(x + ((sx + 0.5f) / 4f), y + ((sy + 0.5f) / 4f))) ? 1 : 0;
            }
        }

        var o = ((y * size) + x) * 4;
        rgba[o] = 0x8a;
        rgba[o + 1] = 0x4b;
        rgba[o + 2] = 0x22;
        rgba[o + 3] = (byte)(hits * 255 / 16);
    }
}

var path = Path.Combine(folder, "gingerbread.png");
PngWriter.Write(path, size, size, rgba);
Console.WriteLine($"Wrote {path}");
