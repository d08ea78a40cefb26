using Ridgehaul.Content;
using Ridgehaul.Platform;

// Writes the game's icon, drawn by the game's own code, as PNGs: ridgehaul-<size>.png in a folder.
// Usage: IconTool OUT_FOLDER [SIZE...]   (sizes default to 256 and 64)
if (args.Length < 1)
{
    Console.Error.WriteLine("Usage: IconTool OUT_FOLDER [SIZE...]");
    return 2;
}
var sizes = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : new[] { 256, 64 };
Directory.CreateDirectory(args[0]);
foreach (int size in sizes)
{
    string path = Path.Combine(args[0], $"ridgehaul-{size}.png");
    var icon = GameIcon.Draw(size);
    File.WriteAllBytes(path, PngWriter.Encode(icon.Width, icon.Height, icon.Rgba!, System.IO.Compression.CompressionLevel.SmallestSize));
    Console.WriteLine(path);
}
return 0;
