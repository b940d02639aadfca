/*
 * Samples MenuLife over time, following the car's position and opacity through one cycle and the
 * glow of four lamps for 20 seconds, and checks the shape of the motion instead of fixed values.
 */
using Kerbside.Content.Scenes;

namespace Kerbside.Content.Tests.Art;

public class MenuLifeTests
{
    [Fact]
    public void TheCarFadesInDrivesUpIntoTheBayStandsAndFadesAway()
    {
        var (startY, startAlpha) = MenuLife.CarAt(0f);
        Assert.Equal(0f, startAlpha);
        float lastY = startY, bayY = MenuLife.CarAt(MenuLife.Cycle * 0.6f).Y;
        Assert.True(bayY < startY, "the bay lies up the picture from the lane");
        bool stood = false;
        for (float t = 0f; t < MenuLife.Cycle; t += 0.05f)
        {
            var (y, alpha) = MenuLife.CarAt(t);
            Assert.InRange(alpha, 0f, 1f);
            Assert.True(y <= lastY + 1e-3f, $"the car backed out at {t:0.00} s");
            Assert.InRange(y, bayY - 1e-3f, startY + 1e-3f);
            // Both comparisons are exact, so a standing car must hold full opacity and precisely
            // the Y it has at 60% of the cycle.
            stood |= alpha == 1f && y == bayY;
            lastY = y;
        }
        Assert.True(stood, "the car never stood in the bay");
        Assert.Equal(0f, MenuLife.CarAt(MenuLife.Cycle - 0.01f).Alpha);
    }

    [Fact]
    public void LampsBreatheOutOfStepAndStayVisible()
    {
        var seen = new HashSet<float>();
        for (float t = 0f; t < 20f; t += 0.1f)
            for (int lamp = 0; lamp < 4; lamp++)
            {
                float g = MenuLife.LampGlow(t, lamp);
                Assert.InRange(g, 0f, 1f);
                // Rounding to hundredths ignores tiny changes: more than 20 different values means
                // the glow spans at least 0.2.
                seen.Add(MathF.Round(g, 2));
            }
        Assert.True(seen.Count > 20, "the lamps' glow hardly changes");
        Assert.NotEqual(MenuLife.LampGlow(1f, 0), MenuLife.LampGlow(1f, 1));
    }
}
