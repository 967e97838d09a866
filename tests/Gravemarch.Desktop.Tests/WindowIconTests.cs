/*
 * Paints the window icon, exports it to a temporary PNG and checks size, transparency and colour
 * count on the pixels read back from it.
 */
using Raylib_cs;

namespace Gravemarch.Desktop.Tests;

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_painted_on_a_rounded_tile_with_clear_corners()
    {
        var path = Path.Combine(Path.GetTempPath(), "gravemarch-icon-" + Guid.NewGuid().ToString("N") + ".png");
        var img = WindowIcon.Paint();
        try
        {
            Assert.True(Raylib.ExportImage(img, path));
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free; the later
            // checks need only the PNG on disk.
            Raylib.UnloadImage(img);
        }
        try
        {
            var png = Png.Read(path);
            Assert.Equal((WindowIcon.Size, WindowIcon.Size, 4), (png.width, png.height, png.channels));
            // The corners are cut round, so they stay see-through.
            Assert.Equal(0, png.pixels[3]);
            // Pixels take four bytes with alpha last, so this index is the alpha of the last
            // pixel, bottom right, as index 3 is of the first.
            Assert.Equal(0, png.pixels[(png.width * png.height - 1) * 4 + 3]);
            // The middle is painted, and with more than a flat tile.
            Assert.Equal(255, png.pixels[(32 * png.width + 32) * 4 + 3]);
            Assert.True(png.DistinctColours() >= 5);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
