using SkiaSharp;

namespace Lumaze.IconGen;

/// <summary>
/// icongen OUT_DIR NAME: paints the game's icon (a ball of light bouncing off a mirror into a goal ring, in
/// the neon look) at every hicolor size and writes OUT_DIR/&lt;n&gt;x&lt;n&gt;/apps/NAME.png. No art files: all drawn here.
/// </summary>
internal static class Program
{
    internal static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: icongen OUT_DIR NAME");
            return 2;
        }
        foreach (int size in Sizes)
        {
            string dir = Path.Combine(args[0], size + "x" + size, "apps");
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, args[1] + ".png");
            using var bitmap = IconPainter.Paint(size);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var file = File.Create(path);
            data.SaveTo(file);
            Console.Out.WriteLine(path);
        }
        return 0;
    }
}
