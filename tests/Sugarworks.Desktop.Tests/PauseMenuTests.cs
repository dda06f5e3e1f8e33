/*
 * Drives the pause menu without a window or a real keyboard: tests feed it made-up input and check
 * the returned choice, the current page, the focus and the stored settings. The nested Driver owns
 * one menu and its settings; its key and pointer helpers all end in the menu's Handle, one call
 * for each step of input. The menu keeps its page, focus and any press in progress between calls,
 * so the order of inputs matters and each case starts with a new Driver. Layout is asked of the
 * menu itself, so pointer tests aim at rows wherever a given screen size puts them.
 */
using System.Numerics;
using Raylib_cs;
using Sugarworks.Platform;
using static Sugarworks.Desktop.Menus.PauseMenu;

namespace Sugarworks.Desktop.Tests;

public class PauseMenuTests
{
    static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// Sent with every key, so the pointer stays put between key presses and cannot take the focus
    /// by moving.
    /// </summary>
    static readonly Vector2 Away = new(5, 5);

    sealed class Driver
    {
        /// <summary>
        /// A new in-memory store for each Driver, so the expected values start from the defaults:
        /// music 70, master 100, quality auto, windowed, banner and helpers on.
        /// </summary>
        public readonly PlayerSettings Settings = PlayerSettings.Load(new MemorySettingsStore());
        public readonly PauseMenu Menu;
        /// <summary>
        /// Hides the outer Screen inside Driver, so a test can set another size; it must do so
        /// before sending input.
        /// </summary>
        public Vector2 Screen = PauseMenuTests.Screen;

        public Driver()
        {
            Menu = new PauseMenu(Settings) { IsOpen = true };
        }

        /// <summary>Presses the keys named by letters: U D L R up, down, left, right; A accept; B back. Returns the last choice that was not None.</summary>
        public Choice Keys(string keys)
        {
            var last = Choice.None;
            foreach (char k in keys)
            {
                var input = new MenuInput(k == 'U', k == 'D', k == 'L', k == 'R', k == 'A', k == 'B', Away, false, false, false);
                var c = Menu.Handle(input, Screen);
                if (c != Choice.None) last = c;
            }
            return last;
        }

        public Choice Pointer(Vector2 at, bool down, bool held, bool up) => Menu.Handle(MenuInput.PointerOnly(at, down, held, up), Screen);

        /// <summary>
        /// Three steps: hover, press, release. Only the release's choice is returned, so a choice
        /// made on the press would go unseen here.
        /// </summary>
        public Choice Click(Vector2 at)
        {
            Pointer(at, false, false, false);
            Pointer(at, true, true, false);
            return Pointer(at, false, false, true);
        }

        /// <summary>
        /// Rows are counted from 0 on the page now open, so ask again after the page changes.
        /// </summary>
        public Vector2 CentreOf(int row)
        {
            var r = Menu.ItemRect(row, Screen);
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
    }

    /// <summary>
    /// Main's rows are Resume, Settings, Controls, Restart and Quit, with the focus first on
    /// Resume. The restart question has two rows and the focus wraps, so U and D both lead from
    /// "Keep playing" to the row that restarts.
    /// </summary>
    [Theory]
    [InlineData("A", Choice.Resume, Page.Main)]
    [InlineData("B", Choice.Resume, Page.Main)]
    [InlineData("UA", Choice.Quit, Page.Main)]                      // up from the top wraps to Quit
    [InlineData("DA", Choice.None, Page.Settings)]
    [InlineData("DDA", Choice.None, Page.Controls)]
    [InlineData("DDAB", Choice.None, Page.Main)]
    [InlineData("DDDA", Choice.None, Page.ConfirmRestart)]
    [InlineData("DDDAA", Choice.None, Page.Main)]                   // the focus waits on "Keep playing": Enter twice keeps the farm
    [InlineData("DDDAUA", Choice.Restart, Page.ConfirmRestart)]
    [InlineData("DDDADA", Choice.Restart, Page.ConfirmRestart)]
    [InlineData("DDDAB", Choice.None, Page.Main)]
    [InlineData("DDDDA", Choice.Quit, Page.Main)]
    [InlineData("DAUA", Choice.None, Page.Main)]                    // Back is the last settings row
    public void TheKeysWalkTheMenu(string keys, Choice choice, Page page)
    {
        var d = new Driver();
        Assert.Equal(choice, d.Keys(keys));
        Assert.Equal(page, d.Menu.Current);
    }

    [Fact]
    public void BackReturnsToTheRowThatOpenedThePage()
    {
        var d = new Driver();
        d.Keys("DDDA");
        d.Keys("B");
        Assert.Equal(Item.Restart, d.Menu.Focused);
        // Two steps up reach Settings only because the focus came back to Restart; from Resume
        // they would wrap round to Restart.
        d.Keys("UUA");
        d.Keys("B");
        Assert.Equal(Item.Settings, d.Menu.Focused);
    }

    /// <summary>
    /// One step is 5 percent: four to the left take 70 to 50, and six to the right already reach
    /// 100.
    /// </summary>
    [Theory]
    [InlineData("D", 70)]                   // moving the focus changes nothing
    [InlineData("DL", 65)]
    [InlineData("DLLLL", 50)]
    [InlineData("DRRRRRRRRRR", 100)]        // stops at the top
    [InlineData("DLLLLLLLLLLLLLLLLLL", 0)]  // and at the bottom
    public void LeftAndRightStepTheFocusedSlider(string keys, int music)
    {
        var d = new Driver();
        d.Keys("DA");
        d.Keys(keys);
        Assert.Equal(music, d.Settings.Volumes.MusicPercent);
        Assert.Equal(100, d.Settings.Volumes.MasterPercent);
    }

    /// <summary>
    /// From the top settings row, three D reach fullscreen, then come quality, banner and helpers.
    /// Right takes quality from auto to low to high and round again. A switch flipped twice still
    /// gives SettingsChanged, since the choice reports the change and not a difference from the
    /// start.
    /// </summary>
    [Theory]
    [InlineData("DDDR", "auto", true, true, true)]
    [InlineData("DDDA", "auto", true, true, true)]
    [InlineData("DDDRR", "auto", false, true, true)]
    [InlineData("DDDDR", "low", false, true, true)]
    [InlineData("DDDDRR", "high", false, true, true)]
    [InlineData("DDDDRRR", "auto", false, true, true)]
    [InlineData("DDDDL", "high", false, true, true)]
    [InlineData("DDDDDA", "auto", false, false, true)]
    [InlineData("DDDDDDA", "auto", false, true, false)]
    [InlineData("DDDDDDRL", "auto", false, true, true)]
    public void SwitchesFlipAndTheQualityCycles(string keys, string quality, bool fullscreen, bool banner, bool helpers)
    {
        var d = new Driver();
        d.Keys("DA");
        var choice = d.Keys(keys);
        Assert.Equal(Choice.SettingsChanged, choice);
        Assert.Equal((quality, fullscreen, banner, helpers), (d.Settings.Quality, d.Settings.Fullscreen, d.Settings.ShowBanner, d.Settings.HelperSilhouettes));
    }

    [Fact]
    public void AClickIsAPressThatEndsOnTheRowItBeganOn()
    {
        var d = new Driver();
        Assert.Equal(Choice.None, d.Click(d.CentreOf(1)));
        Assert.Equal(Page.Settings, d.Menu.Current);

        var other = new Driver();
        other.Pointer(other.CentreOf(0), false, false, false);
        other.Pointer(other.CentreOf(0), true, true, false);
        Assert.Equal(Choice.None, other.Pointer(other.CentreOf(4), false, false, true));   // slid off Resume onto Quit
        // The press that slid off leaves nothing behind: a full click on Quit still works.
        Assert.Equal(Choice.Quit, other.Click(other.CentreOf(4)));
    }

    [Fact]
    public void APointerLyingStillOnARowDoesNotTakeTheFocusFromTheKeys()
    {
        var d = new Driver();
        var onQuit = d.CentreOf(4);
        d.Menu.IsOpen = true;
        d.Pointer(onQuit, false, false, false);
        d.Pointer(onQuit, false, false, false);
        Assert.Equal(Item.Resume, d.Menu.Focused);
        // Three pixels stay within Quit's row, so it is the movement that takes the focus, not a
        // new row.
        d.Pointer(onQuit + new Vector2(3, 0), false, false, false);
        Assert.Equal(Item.Quit, d.Menu.Focused);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 50)]
    [InlineData(1f, 100)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.4f, 100)]
    public void DraggingASliderSetsItWhereThePointerIs(float along, int percent)
    {
        var d = new Driver();
        d.Keys("DA");
        var track = d.Menu.SliderTrackRect(Item.Effects, Screen);
        var row = d.Menu.ItemRect(2, Screen);
        // The press lands at 90 percent, which no case expects, so the result must come from the
        // drag. Ends beyond the track, at -0.3 and 1.4, clamp to 0 and 100.
        var start = new Vector2(track.X + track.Width * 0.9f, row.Y + row.Height / 2);
        var end = new Vector2(track.X + track.Width * along, row.Y + 2);
        d.Pointer(start, true, true, false);
        // Taken while the button is still held: the slider reports its change during the drag,
        // before the release.
        var choice = d.Pointer(end, false, true, false);
        d.Pointer(end, false, false, true);

        Assert.Equal(percent, d.Settings.Volumes.EffectsPercent);
        Assert.Equal(Page.Settings, d.Menu.Current);
        Assert.Equal(Choice.SettingsChanged, choice);
    }

    public static TheoryData<int, int, string> ScreensAndPages()
    {
        var data = new TheoryData<int, int, string>();
        // The key strings open Main, Settings, Controls and the restart question, giving sixteen
        // cases over four sizes.
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (3840, 2160) })
            foreach (var keys in new[] { "", "DA", "DDA", "DDDA" })
                data.Add(w, h, keys);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndPages))]
    public void EveryPageFitsTheWindow_WithRowsTallEnoughToRead(int width, int height, string keys)
    {
        var d = new Driver { Screen = new Vector2(width, height) };
        d.Keys(keys);
        var card = d.Menu.CardRect(d.Screen);
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height, $"the card {card.Width}x{card.Height} leaves the window");
        Rectangle? previous = null;
        // The "is var r" test matches anything and only names the rectangle; the row count ends
        // the loop. ItemRect runs first, so it is also asked for the index equal to that count.
        for (int i = 0; d.Menu.ItemRect(i, d.Screen) is var r && i < RowCount(d.Menu.Current); i++)
        {
            Assert.True(r.Height >= 40, $"row {i} is {r.Height} px tall");
            Assert.True(r.Y >= card.Y && r.Y + r.Height <= card.Y + card.Height, $"row {i} leaves the card");
            if (previous is Rectangle p) Assert.True(r.Y >= p.Y + p.Height, $"row {i} overlaps the one above");
            previous = r;
        }
    }

    static int RowCount(Page page) => page switch { Page.Main => 5, Page.ConfirmRestart => 2, Page.Settings => 7, _ => 1 };
}
