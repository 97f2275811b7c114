/*
 * Checks how AssetLoader resolves picture addresses, for textures handed over ready-made and for
 * pictures drawn on demand by a callback. A drawn picture is shared and counted: the first
 * GetPicture runs the callback, later ones reuse the result, and the drawing is dropped when
 * ReleasePicture has been called as often as GetPicture. The tests count callback runs to see when
 * drawing happens. Failures must name the address concerned.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Tests.Assets;

public class PictureTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AssetLoader loader;

    public PictureTests() => loader = AssetLoader.Of(host.Runtime);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_given_texture_resolves_to_itself_and_shows_on_both_image_kinds()
    {
        var texture = Texture.Checker(8, 2, Color.White, Color.Black);
        loader.RegisterPicture("sprite/cargo-wood", texture);

        var picture = loader.GetPicture("sprite/cargo-wood");
        Assert.Same(texture, picture.Texture);
        // Eight pixels a side, from the first argument of Checker.
        Assert.Equal((8, 8), (picture.Width, picture.Height));

        var image = new GameObject("icon").AddComponent<Image>();
        picture.ShowOn(image);
        Assert.Same(texture, image.Sprite);
        var raw = new GameObject("raw").AddComponent<RawImage>();
        // Set beforehand so that the test can see ShowOn clear it; a RawImage must not keep an old
        // render texture beside the new texture.
        raw.RenderTexture = new RenderTexture(4, 4);
        picture.ShowOn(raw);
        Assert.Same(texture, raw.Texture);
        Assert.Null(raw.RenderTexture);

        // Releasing a given texture keeps it: there is nothing to draw again.
        Assert.True(loader.ReleasePicture("sprite/cargo-wood"));
        Assert.Same(texture, loader.GetPicture("sprite/cargo-wood").Texture);
    }

    [Fact]
    public void A_drawn_picture_is_drawn_once_for_all_its_users_and_again_after_the_last_released_it()
    {
        var draws = 0;
        // The callback returns a new RenderTexture on each run, so object identity as well as the
        // counter shows whether it was drawn again.
        loader.RegisterPicture("sprite/truck0", () => new RenderTexture(256, 128, $"truck0 shot {++draws}"));
        Assert.False(loader.IsPictureDrawn("sprite/truck0"));
        Assert.Equal(0, draws); // registering draws nothing

        var shop = loader.GetPicture("sprite/truck0");
        // A second user raises the count to two without drawing, so two releases are needed below
        // before the drawing goes.
        var garage = loader.GetPicture("sprite/truck0");
        Assert.Equal(1, draws);
        Assert.Same(shop.RenderTexture, garage.RenderTexture);
        Assert.Equal((256, 128), (shop.Width, shop.Height));
        var raw = new GameObject("raw").AddComponent<RawImage>();
        shop.ShowOn(raw);
        Assert.Same(shop.RenderTexture, raw.RenderTexture);
        // This picture has a render texture, which a RawImage can show but an Image cannot, so
        // ShowOn throws instead of leaving the icon blank.
        var error = Assert.Throws<InvalidOperationException>(() => shop.ShowOn(new GameObject("icon").AddComponent<Image>()));
        Assert.Contains("'sprite/truck0'", error.Message);

        Assert.True(loader.ReleasePicture("sprite/truck0"));
        Assert.True(loader.IsPictureDrawn("sprite/truck0")); // one user left
        Assert.True(loader.ReleasePicture("sprite/truck0"));
        Assert.False(loader.IsPictureDrawn("sprite/truck0"));
        // With no user left, the extra release returns false and does not throw.
        Assert.False(loader.ReleasePicture("sprite/truck0")); // not held any more

        var again = loader.GetPicture("sprite/truck0");
        Assert.Equal(2, draws);
        // The old picture object still refers to the dropped drawing; users have to call
        // GetPicture again to get the new one.
        Assert.NotSame(shop.RenderTexture, again.RenderTexture);
    }

    [Fact]
    public void A_picture_whose_drawing_fails_throws_naming_it_and_tries_again_next_time()
    {
        var attempts = 0;
        // Fails on the first attempt only, so the second GetPicture shows that a failure is not
        // remembered.
        loader.RegisterPicture("sprite/trailer2", () => ++attempts == 1 ? throw new InvalidOperationException("no model") : Texture.Checker(2, 1, Color.White, Color.White));

        var error = Assert.Throws<InvalidOperationException>(() => loader.GetPicture("sprite/trailer2"));
        Assert.Contains("'sprite/trailer2'", error.Message);
        // The cause's own text has to be carried into the message that names the picture.
        Assert.Contains("no model", error.Message);
        Assert.NotNull(loader.GetPicture("sprite/trailer2").Texture);
        Assert.Equal(2, attempts);
    }

    [Theory]
    [InlineData("sprite/truk0", "Unknown asset address 'sprite/truk0'", "The nearest registered address is 'sprite/truck0'.")]
    [InlineData("vehicle/tractor", "'vehicle/tractor' is not a picture", "PictureTests.cs:")] // a template, named with its registration
    public void Resolving_an_address_that_is_no_picture_throws_naming_it(string address, string says, string andSays)
    {
        // Two close addresses are registered, and truk0 is one letter away from truck0 but two
        // from truck1, so the hint has a single right answer.
        loader.RegisterPicture("sprite/truck0", Texture.Checker(2, 1, Color.White, Color.White));
        loader.RegisterPicture("sprite/truck1", Texture.Checker(2, 1, Color.White, Color.White));
        loader.RegisterTemplate("vehicle/tractor", _ => { });

        // An unknown address and one of the wrong kind give the same exception type; only the
        // message tells them apart. For the template it also gives the source file that registered
        // it.
        var error = Assert.Throws<KeyNotFoundException>(() => loader.GetPicture(address));
        Assert.Contains(says, error.Message);
        Assert.Contains(andSays, error.Message);
    }
}
