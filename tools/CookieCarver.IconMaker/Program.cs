using CookieCarver.CookieMaker;
using CookieCarver.IconMaker;

// Usage: dotnet run --project tools/CookieCarver.IconMaker -- [output folder, default assets/icon]
// The icon is drawn from shapes alone, so a run writes the same bytes every time.
var output = args.Length > 0 ? args[0] : Path.Combine("assets", "icon");
Directory.CreateDirectory(output);

var pngs = new List<(int Size, byte[] Png)>();
foreach (var size in IconArt.Sizes)
{
    var path = Path.Combine(output, $"cookie-carver-{size}.png");
    PngWriter.Write(path, size, size, IconArt.Render(size));
    var png = File.ReadAllBytes(path);
    pngs.Add((size, png));
    Console.WriteLine($"{path,-40} {png.Length,7} bytes");
}

// Windows shows 16 to 256 pixels; an .ico may hold PNG images as they are.
var ico = Path.Combine(output, "cookie-carver.ico");
File.WriteAllBytes(ico, IcoWriter.Encode(pngs.Where(p => p.Size <= 256).ToList()));
Console.WriteLine($"{ico,-40} {new FileInfo(ico).Length,7} bytes");
