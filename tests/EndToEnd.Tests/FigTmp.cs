/*
 * Prints picture measurements for each PNG in the FIGDIR folder to the test output, asserting
 * nothing.
 */
using Xunit.Abstractions;
using ZombieSiege.TestKit;
namespace ZombieSiege.EndToEnd.Tests;
public class FigTmp(ITestOutputHelper o)
{
    [Fact]
    public void Figs()
    {
        var dir = Environment.GetEnvironmentVariable("FIGDIR");
        // With FIGDIR unset the test passes, having measured nothing.
        if (dir == null) return;
        // GetFiles guarantees no order, hence the sort.
        foreach (var f in Directory.GetFiles(dir, "*.png").OrderBy(x => x))
        {
            var p = PictureFigures.Of(f);
            o.WriteLine($"{Path.GetFileNameWithoutExtension(f)}: luminance {p.MeanLuminance:0.000}, detail {p.FineDetail:0.00}, hues {p.Hues}");
        }
    }
}
