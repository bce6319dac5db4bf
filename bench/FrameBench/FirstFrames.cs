using System.Diagnostics;
using System.Globalization;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.Engine.RaylibBackend;
using MiniGameHub.Games.Scratch;
using MiniGameHub.Games.Slots;
using MiniGameHub.Games.Wheel;
using MiniGameHub.PrizeDraw;
using MiniGameHub.UI;

namespace MiniGameHub.Bench;

/// <summary>
/// The first frames of every panel (<c>--first-frames</c>): the game boots to the hub as a player starts it, with only
/// what it has asked for on the GPU, and each panel in turn is opened through the game's own operations, watched for
/// <see cref="Watched"/> frames and closed. Prints each panel's longest frame (wall time, pacing off) among them, the
/// textures that went on the GPU meanwhile, and the hub's steady frame to hold them against.
/// </summary>
public static class FirstFrames
{
    public const int Watched = 90;
    /// <summary>Frames a tap holds its button down before the release opens the panel (100 ms at 60 a second).</summary>
    public const int Held = 6;

    private sealed record Step(string Name, Button? Pressed, Action Open, Action Close);

    /// <param name="hint">False: the renderer is given no hint of a panel's images ahead of its first frame.</param>
    public static int Measure(GameHost host, RaylibWindow window, bool hint = true)
    {
        if (!hint) Assets.ImageHint = null;
        if (!BenchScenes.BootToHub(host, out var error))
        {
            Console.Error.WriteLine("FrameBench: first frames: " + error + ".");
            return 1;
        }
        Rest(host, 240);
        var ui = MG_UIManager.Instance;
        var menu = ui.MenuPanel!;
        void Escape() => host.PendingKeys = KeySample.Of(Key.Escape);
        var steps = new Step[]
        {
            new("scratch card", menu.btn_Scratch, menu.OnScratchButtonClick, menu.OnDiceButtonClick),
            new("slot machine", menu.btn_Slots, menu.OnSlotsButtonClick, menu.OnDiceButtonClick),
            new("prize wheel", menu.btn_Wheel, menu.OnWheelButtonClick, menu.OnDiceButtonClick),
            new("prize draw", menu.btn_Phone, menu.OnPhoneClick, () => LD_Main.Instance?.CloseLD()),
            new("exchange shop", menu.btn_Shop, menu.OnShopButtonClick, Escape),
            new("settings", menu.btn_Setting, menu.OnSettingButtonClick, Escape),
            new("daily sign-in", menu.btn_Sign, menu.OnSignButtonClick, Escape),
            new("double reward pop", null, () => MG_Manager.Instance.Show_PopDoublePanel_Reward(MG_PopDoublePanel_RewardType.Gold, 500), Escape),
        };
        var inv = CultureInfo.InvariantCulture;
        var hub = Frames(host, 120);
        Console.WriteLine(string.Format(inv, "hub at rest: frame median {0:0.00} ms, longest {1:0.00} ms; {2} textures on the GPU, {3} images never asked for",
            Median(hub), hub.Max(), window.Textures.Count, window.Textures.UnaskedCount));
        foreach (var step in steps)
        {
            int before = window.Textures.Count;
            // A tap: the press begins (what a pointer-down on the button does), is held a few frames, and the release opens the panel.
            double heldLongest = 0;
            if (step.Pressed != null)
            {
                step.Pressed.OnPress.Invoke();
                heldLongest = Frames(host, Held).Max();
            }
            step.Open();
            var watched = Frames(host, Watched);
            int longest = Array.IndexOf(watched, watched.Max());
            Console.WriteLine(string.Format(inv, "{0}: longest of its first {1} frames {2:0.00} ms (frame {3}), median {4:0.00} ms; longest held frame {6:0.00} ms; {5} textures went on the GPU",
                step.Name, Watched, watched[longest], longest + 1, Median(watched), window.Textures.Count - before, heldLongest));
            step.Close();
            Rest(host, 150);
        }
        Console.WriteLine(string.Format(inv, "{0} textures on the GPU after every panel, {1} images never asked for", window.Textures.Count, window.Textures.UnaskedCount));
        return 0;
    }

    private static void Rest(GameHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Frame();
    }

    private static double[] Frames(GameHost host, int n)
    {
        var ms = new double[n];
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return ms;
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
