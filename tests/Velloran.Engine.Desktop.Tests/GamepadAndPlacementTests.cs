/*
 * Covers the desktop parts that can be tested without opening a window. Gamepad tests feed made-up
 * states to one GamepadMapper poll after poll; the mapper remembers the previous state, so the
 * order of the polls is part of each test. The placement, pictures folder and screenshot tests
 * pass in the display size, environment, home folder and time, so the results do not depend on the
 * machine. Files are written only below a temporary folder that is deleted after each test.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Velloran.Engine.Desktop;

namespace Velloran.Engine.Desktop.Tests;

/// <summary>The gamepad as the engine sees it, the remembered window, the pictures folder and the screenshot file.</summary>
public sealed class GamepadAndPlacementTests : IDisposable
{
    /// <summary>
    /// The name is random, so runs at the same time do not meet. Nothing creates the folder up
    /// front, which is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "velloran-desktop-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        if (Directory.Exists(m_Dir)) Directory.Delete(m_Dir, true);
    }

    /// <summary>
    /// The d-pad is a separate part of the state, so its bits are turned into button states by
    /// hand. A state built this way counts as connected; the default one does not.
    /// </summary>
    private static GamePadState Pad(Buttons buttons = 0, float rightTrigger = 0f, bool connected = true)
    {
        if (!connected) return GamePadState.Default;
        return new GamePadState(new GamePadThumbSticks(), new GamePadTriggers(0f, rightTrigger), new GamePadButtons(buttons), new GamePadDPad(
            (buttons & Buttons.DPadUp) != 0 ? ButtonState.Pressed : ButtonState.Released,
            (buttons & Buttons.DPadDown) != 0 ? ButtonState.Pressed : ButtonState.Released,
            (buttons & Buttons.DPadLeft) != 0 ? ButtonState.Pressed : ButtonState.Released,
            (buttons & Buttons.DPadRight) != 0 ? ButtonState.Pressed : ButtonState.Released));
    }

    /// <summary>
    /// Each call stands for one frame: the InputFrame is new, while what was down before lives in
    /// the mapper.
    /// </summary>
    private static InputFrame Poll(GamepadMapper m, GamePadState state)
    {
        var f = new InputFrame();
        m.Fill(f, state, focused: true);
        return f;
    }

    [Theory]
    [InlineData(Buttons.A, InputAction.Advance)]
    [InlineData(Buttons.A, InputAction.Confirm)]
    [InlineData(Buttons.B, InputAction.Back)]
    [InlineData(Buttons.X, InputAction.ToggleAuto)]
    [InlineData(Buttons.Y, InputAction.ToggleBacklog)]
    [InlineData(Buttons.DPadDown, InputAction.FocusDown)]
    [InlineData(Buttons.DPadUp, InputAction.FocusUp)]
    public void Each_button_is_its_action_once_per_press(Buttons button, InputAction action)
    {
        var m = new GamepadMapper();
        // The idle poll gives the mapper a released state, against which the next poll is a fresh
        // press.
        Assert.False(InputActions.Down(Poll(m, Pad()), action));
        Assert.True(InputActions.Down(Poll(m, Pad(button)), action));
        var held = Poll(m, Pad(button));
        // Down is true only in the frame of the press, whereas Held stays true until release.
        Assert.False(InputActions.Down(held, action));
        Assert.True(InputActions.Held(held, action));
        Assert.False(InputActions.Held(Poll(m, Pad()), action));
    }

    [Fact]
    public void A_trigger_held_past_half_way_skips_while_held()
    {
        var m = new GamepadMapper();
        Poll(m, Pad());
        // 0.3 and 0.8 lie on either side of the threshold; the exact switching point is not
        // checked.
        Assert.False(InputActions.Held(Poll(m, Pad(rightTrigger: 0.3f)), InputAction.Skip));
        Assert.True(InputActions.Held(Poll(m, Pad(rightTrigger: 0.8f)), InputAction.Skip));
        Assert.True(InputActions.Held(Poll(m, Pad(rightTrigger: 1f)), InputAction.Skip));
        Assert.False(InputActions.Held(Poll(m, Pad(rightTrigger: 0f)), InputAction.Skip));
    }

    [Fact]
    public void Unplugging_mid_press_and_plugging_back_with_a_button_down_press_nothing()
    {
        var m = new GamepadMapper();
        Poll(m, Pad());
        // Both a button and the trigger are down when the pad goes, so either could get stuck if
        // the mapper kept its old state.
        Poll(m, Pad(Buttons.A, rightTrigger: 1f));
        var gone = Poll(m, Pad(connected: false));
        Assert.False(gone.GamepadConnected);
        Assert.Empty(gone.ButtonsDown);
        Assert.Empty(gone.ButtonsHeld);

        // Back with A still down: not a new press, and not held, until it is let go once.
        var back = Poll(m, Pad(Buttons.A, rightTrigger: 1f));
        Assert.True(back.GamepadConnected);
        Assert.Empty(back.ButtonsDown);
        Assert.False(InputActions.Held(back, InputAction.Skip));
        // One poll with everything released ends the waiting, and the press after it counts again.
        Poll(m, Pad());
        Assert.True(InputActions.Down(Poll(m, Pad(Buttons.A)), InputAction.Advance));
    }

    [Fact]
    public void A_window_without_focus_reads_no_buttons()
    {
        var m = new GamepadMapper();
        var f = new InputFrame();
        m.Fill(f, Pad(Buttons.A), focused: false);
        Assert.Empty(f.ButtonsDown);
    }

    /// <summary>
    /// The size is fitted first, then the position. In the second case x is pulled back to 1920 -
    /// 540 = 1380. In the last, height 1600 must shrink to 720, a factor of 0.45, so width 900
    /// becomes 405 and y can only be 0.
    /// </summary>
    [Theory]
    // stored x, y, w, h on a display w x h -> x, y, w, h
    [InlineData(100, 50, 540, 960, 1920, 1080, 100, 50, 540, 960)]
    [InlineData(3000, 40, 540, 960, 1920, 1080, 1380, 40, 540, 960)]   // the monitor it was on is gone
    [InlineData(-200, -90, 540, 960, 1920, 1080, 0, 0, 540, 960)]
    [InlineData(10, 10, 900, 1600, 1280, 720, 10, 0, 405, 720)]       // a smaller display: same shape
    public void A_remembered_window_is_brought_onto_the_display(int x, int y, int w, int h, int dw, int dh, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, false).FitTo(dw, dh);
        Assert.Equal((ex, ey, ew, eh), (fitted.X, fitted.Y, fitted.Width, fitted.Height));
    }

    [Fact]
    public void The_placement_survives_the_preference_store_and_a_bad_one_is_ignored()
    {
        var file = Path.Combine(m_Dir, "preferences.json");
        var store = new PreferenceStore(file);
        new WindowPlacement(12, 34, 600, 1066, true).Save(store);
        store.Save();
        // Reads through a second store on the same file, so the values must have reached the disk
        // and not just the first store's memory.
        Assert.Equal(new WindowPlacement(12, 34, 600, 1066, true), WindowPlacement.Load(new PreferenceStore(file)));

        // Well-formed JSON, but without a Y and with a size of 5 x 5. It has to give null, as does
        // the text below that is not JSON at all, so the caller sees no placement instead of an
        // exception.
        store.SetString(WindowPlacement.kPREFERENCE_KEY, "{\"X\":1,\"Width\":5,\"Height\":5}");
        Assert.Null(WindowPlacement.Load(store));
        store.SetString(WindowPlacement.kPREFERENCE_KEY, "not json");
        Assert.Null(WindowPlacement.Load(store));
    }

    [Fact]
    public void The_pictures_folder_follows_the_desktop_names()
    {
        var home = Path.Combine(m_Dir, "home");
        var config = Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        string? Env(string name, Dictionary<string, string> vars) => vars.GetValueOrDefault(name);

        // The environment variable is used as it stands, with only the application's folder added.
        Assert.Equal(Path.Combine("/srv/pics", "Velloran"), PicturesFolder.Resolve(n => Env(n, new() { ["XDG_PICTURES_DIR"] = "/srv/pics" }), home));
        // With neither variable nor settings file the answer is Pictures under home, even though
        // that folder does not exist here.
        Assert.Equal(Path.Combine(home, "Pictures", "Velloran"), PicturesFolder.Resolve(n => Env(n, new()), home));

        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        // $HOME in the file is replaced by the home folder passed in, and the comment line and the
        // desktop entry are passed over.
        Assert.Equal(Path.Combine(home, "Bilder", "Velloran"), PicturesFolder.Resolve(n => Env(n, new()), home));
        // A relative or shell-looking value is never taken as a path.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$(rm -rf ~)\"\n");
        // The refused value gives the same default as having no setting.
        Assert.Equal(Path.Combine(home, "Pictures", "Velloran"), PicturesFolder.Resolve(n => Env(n, new()), home));
    }

    [Fact]
    public void A_screenshot_is_the_view_cropped_out_of_the_buffer_and_never_overwrites_one()
    {
        // A 4 x 2 buffer whose view is the middle 2 x 2, red; the letterbox bars blue.
        var rgba = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                // Columns 1 and 2 are the view, matching the rectangle (1, 0, 2, 2) given to the
                // writer as x, y, width and height.
                bool inView = x is 1 or 2;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = inView ? ((byte)255, (byte)0, (byte)0, (byte)128) : ((byte)0, (byte)0, (byte)255, (byte)255);
            }
        var when = new DateTime(2026, 12, 25, 18, 0, 0);
        var first = ScreenshotWriter.Write(rgba, 4, 2, (1, 0, 2, 2), m_Dir, when);
        var second = ScreenshotWriter.Write(rgba, 4, 2, (1, 0, 2, 2), m_Dir, when);
        Assert.Equal("velloran-20261225-180000.png", Path.GetFileName(first));
        // Both calls have the same time and so want the same name; the second must choose another.
        Assert.NotEqual(first, second);

        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(first), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((2, 2), (image.Width, image.Height));
        // Blue in any pixel would mean that a bar got into the crop. The view went in with alpha
        // 128 and must come out opaque, its red still 255.
        for (int i = 0; i < image.Data.Length; i += 4)
            Assert.Equal((255, 0, 0, 255), (image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]));
    }
}
