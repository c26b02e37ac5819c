namespace Sipario.Desktop.Tests.Window;

/// <summary>The effects sandbox's camera copies its image to the screen through a material that clears blue (and alpha).</summary>
[Collection(WindowCollection.Name)]
public sealed class ImagePassTests
{
    private readonly XDisplay display;

    public ImagePassTests(XDisplay display) => this.display = display;

    [Fact]
    public void The_camera_image_reaches_the_screen_through_its_material_and_screen_texts_are_drawn_over_it_unchanged()
    {
        var folder = RunFolder.Fresh("image-pass");
        using var session = WindowSession.Start(display, folder, "--scene", "effects-sandbox", "--window-size", "1280x720");
        var shot = session.Screenshot();

        // The world (between the title at the top and the caption at the bottom) has no blue left but
        // the faint white of the screen's overlay frame drawn over it (16 levels), and keeps its reds and yellows.
        int blue = 0, warm = 0;
        for (var row = 80; row < 620; row += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var pixel = shot.AtRow(x, row);
                blue += pixel.B > 20 ? 1 : 0;
                warm += pixel.R > 120 ? 1 : 0;
            }
        }

        Assert.True(blue == 0, $"{blue} world pixels keep some blue\n{session.Output}");
        Assert.True(warm > 20_000, $"the world keeps its other colours ({warm} warm pixels)");

        // The title is a screen text, drawn after the copy: still white.
        Assert.True(shot.CountNear(new Rgb(255, 255, 255), 40) - shot.CountNear(new Rgb(255, 255, 255), 40, fromRow: 80) > 100, "the title is white over the copied image");
    }
}
