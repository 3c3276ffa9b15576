/*
 * Walks the passes of a draw list in index order and the items within each, writing a console line
 * for every one while summing their areas for the closing total. The windowed run calls it once,
 * after that frame's time and bytes are taken, so the printing stays out of both figures.
 */
using Skyfowl.Engine;

namespace Skyfowl.Play.Bench;

/// <summary>Prints one frame's draw list: what each pass draws, where, and how much of the screen each item covers.</summary>
internal static class FrameDump
{
    public static void Print(DrawList list, int screenWidth, int screenHeight)
    {
        // Cast before multiplying, so the product can't overflow an int.
        double screen = (double)screenWidth * screenHeight;
        double covered = 0;
        Console.WriteLine($"  draw list: {list.PassCount} passes, {list.ItemCount} items");
        for (int p = 0; p < list.PassCount; p++)
        {
            var pass = list.Passes[p];
            Console.WriteLine($"  pass {p}: {(pass.IsOverlay ? "overlay" : pass.Camera?.GameObject.Name)} rect {pass.Rect.X:F0},{pass.Rect.Y:F0} {pass.Rect.Width:F0}x{pass.Rect.Height:F0} clears {pass.ClearsBackground} background a={pass.Background.A:F2}");
            foreach (ref readonly var item in list.ItemsOf(p))
            {
                // Full width times height, with nothing cut off at the screen's or pass's edge:
                // 640x360 on a 1280x720 screen prints 0.250.
                double area = item.Size.X * (double)item.Size.Y;
                covered += area;
                // The guard covers both kinds: a sprite or particle without a Sprite falls through
                // to the empty text.
                string what = item.Kind switch
                {
                    DrawItemKind.Sprite or DrawItemKind.Particle when item.Sprite is { } s => $"{s.Texture} src {s.Source.X:F0},{s.Source.Y:F0} {s.Source.Width:F0}x{s.Source.Height:F0} crop {item.CropMin}-{item.CropMax}",
                    DrawItemKind.Text => $"'{item.Text ?? item.Characters.ToString()}' size {item.FontSize:F0} outline {item.OutlineWidth:F1}/{item.OutlineColor.A:F2} shadow {item.ShadowColor.A:F2}",
                    _ => "",
                };
                Console.WriteLine($"    {item.Kind,-16} {item.Owner?.GameObject.Name,-24} at {item.Position.X,7:F1},{item.Position.Y,7:F1} size {item.Size.X,7:F1}x{item.Size.Y,-7:F1} rot {item.Rotation,5:F1} a={item.Color.A:F2} screens {area / screen:F3} {what}");
            }
        }

        // Overlapping and transparent items count in full, so this can exceed 1.
        Console.WriteLine($"  items cover {covered / screen:F2} screens in all");
    }
}
