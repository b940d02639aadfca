using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.Desktop;

/// <summary>Presses shorter than a frame, as the desktop input reports them, and the click counter's symbol lookup.</summary>
public class ShortPressInputTests
{
    private sealed class Keys : IControlSource
    {
        public readonly HashSet<KeyboardKey> Down = new();
        public readonly Dictionary<KeyboardKey, int> Presses = new();
        public bool HasGamepad => false;
        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
        public bool IsButtonDown(GamepadButton button) => false;
        public float Axis(GamepadAxis axis) => 0f;
        public int KeyPresses(KeyboardKey key) => Presses.TryGetValue(key, out var n) ? n : 0;
    }

    [Fact]
    public void Keys_tapped_between_two_frames_are_presses_and_enter_presses_the_focused_button_once()
    {
        var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        int fired = 0;
        runtime.Scenes.Register("Menu", s => s.Create("b").AddComponent(new MenuButton { OnFire = () => fired++ }));
        runtime.Scenes.Load("Menu");
        var keys = new Keys();
        var input = new DesktopInput(runtime, keys);
        var box = Letterbox.Fit(1280, 720, 1280, 720);
        void Frame(params KeyboardKey[] tapped)
        {
            keys.Presses.Clear();
            foreach (var k in tapped) keys.Presses[k] = keys.Presses.GetValueOrDefault(k) + 1;
            input.Poll(box, new Vector2(5, 5), false);
            runtime.Frame(1f / 30f);
        }
        Frame();
        Frame(KeyboardKey.R, KeyboardKey.R); // gear tapped twice, both presses and releases before the frame
        var gear = runtime.Input.Action("gear");
        Assert.Equal((false, 2, true), (gear.Held, gear.Presses, gear.Released));
        Frame(KeyboardKey.Enter); // shows the focus on the one button and presses it, released at once
        for (int i = 0; i < 4; i++) Frame();
        Assert.Equal(1, fired);
        Assert.Equal(0, runtime.Input.LiveFingerCount);
        Frame(KeyboardKey.Escape);
        Assert.True(runtime.Input.BackPressed);
    }

    private sealed class MenuButton : Behavior
    {
        public Action? OnFire;
        protected override void OnGui(Gui gui)
        {
            if (gui.Button(new Rect(500, 300, 200, 100), "go")) OnFire?.Invoke();
        }
    }

    [Fact]
    public void The_shipped_raylib_keeps_the_symbols_the_click_counter_chains_its_callback_with()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), path);
        var symbols = ElfSymbols.Read(path, "glfwSetMouseButtonCallback", "InitWindow", "IsMouseButtonDown", "GetMousePosition");
        Assert.Equal(4, symbols.Count);
        Assert.True(NativeLibrary.TryLoad(path, out var lib));
        long bias = (long)NativeLibrary.GetExport(lib, "InitWindow") - (long)symbols["InitWindow"];
        Assert.Equal((long)NativeLibrary.GetExport(lib, "IsMouseButtonDown"), bias + (long)symbols["IsMouseButtonDown"]);
        Assert.Equal((long)NativeLibrary.GetExport(lib, "GetMousePosition"), bias + (long)symbols["GetMousePosition"]);
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(typeof(ShortPressInputTests).Assembly.Location, "x"));
    }
}
