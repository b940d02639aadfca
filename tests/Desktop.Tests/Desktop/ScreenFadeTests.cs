namespace Kerbside.Desktop.Tests.Desktop;

public class ScreenFadeTests
{
    [Fact]
    public void ANewScreenComesUpFromDarkAndClearsAfterTheFadeTime()
    {
        double now = 100;
        var fade = new ScreenFade(() => now);
        Assert.Equal(0f, fade.Opacity); // nothing shown yet: no cover
        fade.Restart();
        Assert.Equal(1f, fade.Opacity);
        float last = 1f;
        for (int i = 1; i <= 10; i++)
        {
            now = 100 + ScreenFade.Seconds * i / 10.0;
            float o = fade.Opacity;
            Assert.True(o <= last, $"the cover darkened again at step {i}");
            last = o;
        }
        Assert.Equal(0f, fade.Opacity);
        // A long frame (a slow machine, a pause of the window) ends the fade rather than holding it.
        fade.Restart();
        now += 5;
        Assert.Equal(0f, fade.Opacity);
    }
}
