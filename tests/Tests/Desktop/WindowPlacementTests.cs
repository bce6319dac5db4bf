using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Desktop;

/// <summary>The window's remembered size and place: the file, and how a placement is made to fit the monitors there are now.</summary>
public sealed class WindowPlacementTests
{
    [Fact]
    public void A_kept_placement_reads_back_and_a_damaged_or_absurd_file_opens_the_default_window()
    {
        var dir = Directory.CreateTempSubdirectory("mgh-place-");
        try
        {
            var file = Path.Combine(dir.FullName, WindowPlacement.FileName);
            Assert.Null(WindowPlacement.Load(file));
            var p = new WindowPlacement(-300, 25, 610, 1080, FullScreen: true);
            Assert.True(p.Save(file));
            Assert.Equal(p, WindowPlacement.Load(file));
            Assert.False(File.Exists(file + ".tmp"));

            bool consoleWas = Log.ConsoleEnabled;
            Log.ConsoleEnabled = false;
            try
            {
                foreach (var bad in new[] { "{\"x\":1,", "[]", "{\"x\":1,\"y\":2,\"width\":\"wide\",\"height\":3}", "{\"x\":0,\"y\":0,\"width\":10,\"height\":10}" })
                {
                    Log.Clear();
                    File.WriteAllText(file, bad);
                    Assert.Null(WindowPlacement.Load(file));
                    Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("the default window opens"));
                }
            }
            finally { Log.ConsoleEnabled = consoleWas; }
        }
        finally { TempDir.Delete(dir.FullName); }
    }

    private static readonly (int, int, int, int)[] OneMonitor = { (0, 0, 1920, 1080) };
    private static readonly (int, int, int, int)[] TwoMonitors = { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };

    [Theory]
    // x, y, width, height on the monitors, two monitors or one, then the placement expected
    [InlineData(100, 50, 540, 960, true, 100, 50, 540, 960)]       // on the first monitor: kept
    [InlineData(2000, 10, 540, 960, true, 2000, 10, 540, 960)]     // on the second: kept
    [InlineData(2000, 10, 540, 960, false, 690, 60, 540, 960)]     // the second is gone: centred on the one left
    [InlineData(-500, 100, 540, 960, false, 690, 60, 540, 960)]    // 40 pixels of its top on the screen: too little to grab, brought back
    [InlineData(-470, 100, 540, 960, false, -470, 100, 540, 960)]  // 70 pixels: enough, kept
    [InlineData(100, 20, 3000, 4000, false, 100, 20, 1920, 1080)]  // larger than any monitor: shrunk to the largest
    public void A_placement_is_kept_on_a_monitor(int x, int y, int w, int h, bool two, int ex, int ey, int ew, int eh)
    {
        var fit = new WindowPlacement(x, y, w, h).FitTo(two ? TwoMonitors : OneMonitor);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), fit);
    }

    [Fact]
    public void Without_monitors_a_placement_is_left_as_it_is()
    {
        var p = new WindowPlacement(-5000, -5000, 400, 700);
        Assert.Equal(p, p.FitTo(Array.Empty<(int, int, int, int)>()));
    }
}
