/*
 * Runs the pause menu as a small state machine that the host steps once a frame. Handle takes the
 * frame's input, moves the focus or changes the page, writes changed settings straight into the
 * shared PlayerSettings and returns a Choice for the host to act on; Draw then paints the same
 * state without altering it. Current, focus, pressed and dragging belong together, because the
 * indexes count rows of the current page, so pages change through Show, which resets them all. Hit
 * testing and drawing share the same rectangle methods, so a row is clicked where it is seen.
 * Neither Handle nor Draw looks at IsOpen, and Handle never closes the menu: the caller does both.
 */
using System.Numerics;
using Raylib_cs;

namespace Sugarworks.Desktop.Menus;

/// <summary>
/// The Esc menu: Resume, Settings, Controls, Restart (after a confirm step) and Quit, and the
/// settings page with its volume sliders, display, quality and banner rows. Driven by keys or a
/// gamepad (a focused row; up and down choose, left and right change, accept, back) and by the
/// mouse (hover, click, drag a slider). Laid out for 720 pixels and scaled with the window's height.
/// While it is open the game does not tick.
/// </summary>
public sealed class PauseMenu
{
    /// <summary>
    /// Main must stay the first value: Current has no initializer and so starts at zero.
    /// </summary>
    public enum Page { Main, ConfirmRestart, Settings, Controls }
    /// <summary>What the host must do after a frame of the menu.</summary>
    public enum Choice { None, Resume, Restart, Quit, SettingsChanged }
    /// <summary>
    /// ItemNames is indexed by these numeric values, so they must run from zero without gaps or
    /// explicit numbers.
    /// </summary>
    public enum Item { Resume, Settings, Controls, Restart, Quit, RestartNow, KeepPlaying, Master, Music, Effects, Fullscreen, Quality, Banner, Helpers, Back }

    /// <summary>
    /// The order here is the order on screen and the meaning of focus. Back looks rows up by item,
    /// so they can be moved freely, but Settings, Controls and Restart must be present or the
    /// lookup gives -1 as the focus.
    /// </summary>
    static readonly Item[] MainItems = [Item.Resume, Item.Settings, Item.Controls, Item.Restart, Item.Quit];
    static readonly Item[] ConfirmItems = [Item.RestartNow, Item.KeepPlaying];
    static readonly Item[] SettingsItems = [Item.Master, Item.Music, Item.Effects, Item.Fullscreen, Item.Quality, Item.Banner, Item.Helpers, Item.Back];
    /// <summary>
    /// With a single row, up and down wrap onto the same row: (0 + 1) % 1 = 0.
    /// </summary>
    static readonly Item[] ControlsItems = [Item.Back];

    /// <summary>Sizes at the 720-pixel reference.</summary>
    const float CardWidth = 520, RowHeight = 54, RowGap = 10, TitleHeight = 74, Pad = 26, HintHeight = 30;
    /// <summary>
    /// Extra height between the title and the first row on these two pages; CardRect and ItemRect
    /// both add it through ContentHeight, so the card grows as the rows move down.
    /// </summary>
    const float ControlsHeight = 262, ConfirmTextHeight = 70;
    /// <summary>How much one key press moves a slider, in percent.</summary>
    public const int SliderStep = 5;

    static readonly Color Blue = new(92, 124, 250, 255);
    static readonly Color Plum = new(150, 110, 200, 255);

    readonly PlayerSettings settings;
    bool open;
    int focus;
    /// <summary>
    /// Row where the pointer button went down, or -1 for none. It is kept until release, so that a
    /// click needs both ends on one row.
    /// </summary>
    int pressed = -1;
    /// <summary>
    /// True while a press that began on a slider row lasts; it implies that pressed is a valid row
    /// of the settings page.
    /// </summary>
    bool dragging;
    /// <summary>
    /// NaN means no earlier position is known, so the next frame can't count as a movement.
    /// </summary>
    Vector2 lastPointer = new(float.NaN);

    /// <summary>
    /// Keeps the caller's object and edits it in place. Nothing is saved or applied here;
    /// SettingsChanged is the only signal that it was altered.
    /// </summary>
    public PauseMenu(PlayerSettings settings) => this.settings = settings;

    public Page Current { get; private set; }
    /// <summary>The row the keys act on.</summary>
    public Item Focused => Items[focus];

    static readonly string[] ItemNames = Enum.GetNames<Item>();
    /// <summary>The focused row's name, for the report and the live status (made once, no text per frame).</summary>
    public string FocusName => ItemNames[(int)Focused];

    /// <summary>The page's name, for the report and the live status.</summary>
    public string PageName => Current switch
    {
        Page.Settings => "settings",
        Page.Controls => "controls",
        Page.ConfirmRestart => "confirmRestart",
        _ => "main",
    };

    public bool IsOpen
    {
        get => open;
        // Opening and closing both reset to the main page with Resume focused. Forgetting the
        // pointer stops a mouse that moved while the menu was closed from taking the focus on the
        // first frame.
        set
        {
            open = value;
            lastPointer = new Vector2(float.NaN);
            Show(Page.Main, 0);
        }
    }

    /// <summary>
    /// Hands out the static arrays themselves, not copies; ItemRectOn compares them by reference.
    /// </summary>
    Item[] Items => Current switch
    {
        Page.ConfirmRestart => ConfirmItems,
        Page.Settings => SettingsItems,
        Page.Controls => ControlsItems,
        _ => MainItems,
    };

    /// <summary>
    /// Dropping the press matters as much as setting the page: a button held across a page change
    /// would otherwise be released on an unrelated row with the same index.
    /// </summary>
    void Show(Page page, int focusIndex)
    {
        Current = page;
        focus = focusIndex;
        pressed = -1;
        dragging = false;
    }

    /// <summary>Esc or the gamepad's B: one page back; true when the menu should close (it was on the main page).</summary>
    public bool Back()
    {
        switch (Current)
        {
            case Page.Main: return true;
            // Focus returns to the row that opened the page, here Restart at index 3, so the
            // player carries on from where they left.
            case Page.ConfirmRestart: Show(Page.Main, Array.IndexOf(MainItems, Item.Restart)); break;
            case Page.Settings: Show(Page.Main, Array.IndexOf(MainItems, Item.Settings)); break;
            default: Show(Page.Main, Array.IndexOf(MainItems, Item.Controls)); break;
        }
        return false;
    }

    /// <summary>One frame of keys and pointer (screen pixels, y down).</summary>
    public Choice Handle(in MenuInput input, Vector2 screen)
    {
        // Read once for the frame. This stays valid because each step below that can change the
        // page returns at once.
        var items = Items;
        var choice = Choice.None;
        if (input.Back) return Back() ? Choice.Resume : Choice.None;
        // Adding the length before the remainder keeps it from going negative: from row 0 of 5, (0
        // + 5 - 1) % 5 = 4, the last row.
        if (input.Up) focus = (focus + items.Length - 1) % items.Length;
        if (input.Down) focus = (focus + 1) % items.Length;
        if (input.Left) choice = Change(items[focus], -1);
        if (input.Right) choice = Change(items[focus], +1);
        if (input.Accept) return Activate(items[focus]);

        int over = Over(input.Pointer, screen);
        // Only a moving pointer takes the focus, so a mouse left lying on a row does not fight the keys.
        bool pointerMoved = !float.IsNaN(lastPointer.X) && input.Pointer != lastPointer;
        // During a drag the focus stays on the slider even when the pointer strays over other
        // rows.
        if (over >= 0 && pointerMoved && !dragging) focus = over;
        lastPointer = input.Pointer;
        if (input.PointerWentDown)
        {
            pressed = over;
            // The whole row takes the press, label included, not just the thin track.
            dragging = over >= 0 && IsSlider(items[over]);
        }
        // Runs in the same frame as the press, so a plain click on the track already sets the
        // value. It reports a change only when the whole percent differs, so holding still does
        // not signal every frame.
        if (dragging && input.PointerHeld && SetSliderFrom(items[pressed], input.Pointer.X, screen)) choice = Choice.SettingsChanged;
        if (input.PointerWentUp)
        {
            int was = pressed;
            bool wasDragging = dragging;
            pressed = -1;
            dragging = false;
            // Sliding off a row before release cancels the click. Drags are left out because
            // Activate answers None for a slider, which would lose a SettingsChanged set just
            // above.
            if (was >= 0 && was == over && !wasDragging) return Activate(items[was]);
        }
        return choice;
    }

    /// <summary>
    /// Shared by the accept key and a mouse click. Page changes return None, since the host has
    /// nothing to do for them.
    /// </summary>
    Choice Activate(Item item)
    {
        switch (item)
        {
            case Item.Resume: return Choice.Resume;
            case Item.Settings: Show(Page.Settings, 0); return Choice.None;
            case Item.Controls: Show(Page.Controls, 0); return Choice.None;
            // The safe answer has the focus: a second press of Enter does not throw the farm's last seconds away.
            case Item.Restart: Show(Page.ConfirmRestart, Array.IndexOf(ConfirmItems, Item.KeepPlaying)); return Choice.None;
            case Item.RestartNow: return Choice.Restart;
            // These rows exist only on sub-pages, where Back returns false, so its result can be
            // dropped. Keep playing therefore leads to the main page and does not close the menu.
            case Item.KeepPlaying or Item.Back: Back(); return Choice.None;
            case Item.Quit: return Choice.Quit;
            // Accepting a switch row equals pressing right on it, so quality moves on to the next
            // entry.
            case Item.Fullscreen or Item.Banner or Item.Quality or Item.Helpers: return Change(item, +1);
            default: return Choice.None;
        }
    }

    /// <summary>Left (−1) or right (+1) on a row: a slider steps, a switch flips, the quality cycles.</summary>
    Choice Change(Item item, int direction)
    {
        switch (item)
        {
            // Unlike a drag, a key step reports SettingsChanged without comparing old and new,
            // even at the end of the range.
            case Item.Master or Item.Music or Item.Effects: SetPercent(item, Percent(item) + direction * SliderStep); break;
            case Item.Fullscreen: settings.Fullscreen = !settings.Fullscreen; break;
            case Item.Banner: settings.ShowBanner = !settings.ShowBanner; break;
            case Item.Helpers: settings.HelperSilhouettes = !settings.HelperSilhouettes; break;
            case Item.Quality:
                int n = PlayerSettings.Qualities.Count;
                // A quality that is not in the list counts as the first entry, so the step still
                // lands on a listed one.
                int i = Math.Max(0, IndexOf(PlayerSettings.Qualities, settings.Quality));
                // Adding n keeps a step left from index 0 positive: with three entries, (0 - 1 +
                // 3) % 3 = 2.
                settings.Quality = PlayerSettings.Qualities[(i + direction + n) % n];
                break;
            default: return Choice.None;
        }
        return Choice.SettingsChanged;
    }

    static int IndexOf(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return -1;
    }

    static bool IsSlider(Item item) => item is Item.Master or Item.Music or Item.Effects;

    /// <summary>
    /// Anything that is not Master or Music reads as Effects, so call it only for items that pass
    /// IsSlider.
    /// </summary>
    int Percent(Item item) => item switch
    {
        Item.Master => settings.Volumes.MasterPercent,
        Item.Music => settings.Volumes.MusicPercent,
        _ => settings.Volumes.EffectsPercent,
    };

    bool SetSliderFrom(Item item, float x, Vector2 screen)
    {
        var track = SliderTrackRect(item, screen);
        // An x outside the track clamps to 0 or 100. With a track at 400 that is 200 wide, x = 450
        // gives 0.25, so 25 percent; dragging moves in single percents, not in SliderStep.
        int value = (int)MathF.Round(Math.Clamp((x - track.X) / track.Width, 0, 1) * 100);
        if (value == Percent(item)) return false;
        SetPercent(item, value);
        return true;
    }

    /// <summary>Sets a volume slider; the mix keeps it within 0–100.</summary>
    void SetPercent(Item item, int value)
    {
        // Nothing is assigned back to settings, so the change counts only while Volumes hands out
        // its own object and not a copy.
        var v = settings.Volumes;
        if (item == Item.Master) v.MasterPercent = value;
        else if (item == Item.Music) v.MusicPercent = value;
        else v.EffectsPercent = value;
    }

    // ---- layout (screen pixels, y down) ----

    float ContentHeight => Current switch
    {
        Page.Controls => ControlsHeight,
        Page.ConfirmRestart => ConfirmTextHeight,
        _ => 0,
    };

    /// <summary>The menu's card for the current page, centred.</summary>
    public Rectangle CardRect(Vector2 screen)
    {
        float u = UiScale.For(screen.Y);
        int rows = Items.Length;
        // In reference units, scaled only below. The main page gives 74 + 0 + 270 + 40 + 26 + 30 =
        // 440; the settings page, with eight rows, gives 632 of the 720, so there is little room
        // for more rows.
        float height = TitleHeight + ContentHeight + rows * RowHeight + (rows - 1) * RowGap + Pad + HintHeight;
        // Already in pixels, unlike the height: a narrow window leaves 8 pixels on each side.
        float width = MathF.Min(CardWidth * u, screen.X - 16);
        return new Rectangle(screen.X / 2 - width / 2, screen.Y / 2 - height * u / 2, width, height * u);
    }

    /// <summary>The rectangle of row <paramref name="i"/> of the current page.</summary>
    public Rectangle ItemRect(int i, Vector2 screen)
    {
        float u = UiScale.For(screen.Y);
        var card = CardRect(screen);
        float top = card.Y + (TitleHeight + ContentHeight) * u;
        // The card is already scaled, so only the offsets take u. Rows are 64 units apart, which
        // puts row 2 at 128 units below the first.
        return new Rectangle(card.X + Pad * u, top + i * (RowHeight + RowGap) * u, card.Width - 2 * Pad * u, RowHeight * u);
    }

    /// <summary>The track of a volume slider on the settings page, where a press or drag sets it.</summary>
    public Rectangle SliderTrackRect(Item item, Vector2 screen) =>
        SliderTrack(ItemRectOn(SettingsItems, Array.IndexOf(SettingsItems, item), screen), UiScale.For(screen.Y));

    /// <summary>
    /// Row positions depend on the card of the page being shown, so another page gets an empty
    /// rectangle; a slider's track means something only while Settings is current.
    /// </summary>
    Rectangle ItemRectOn(Item[] page, int i, Vector2 screen) => page == Items ? ItemRect(i, screen) : default;

    static Rectangle SliderTrack(Rectangle row, float u)
    {
        float left = row.X + row.Width * 0.42f;
        // The label has the left 42 percent of the row, and the 70 units kept free on the right
        // hold the percent text: a gap of 12 and a width of 58 in DrawSlider. Change them
        // together.
        float width = row.Width * 0.58f - 70 * u;
        return new Rectangle(left, row.Y + row.Height / 2 - 5 * u, width, 10 * u);
    }

    /// <summary>
    /// Returns the row under the pointer, or -1 in the gaps, outside the card or for a NaN pointer.
    /// Rows never overlap, so the first hit is the only one.
    /// </summary>
    int Over(Vector2 pointer, Vector2 screen)
    {
        if (float.IsNaN(pointer.X)) return -1;
        for (int i = 0; i < Items.Length; i++)
        {
            var r = ItemRect(i, screen);
            if (pointer.X >= r.X && pointer.X <= r.X + r.Width && pointer.Y >= r.Y && pointer.Y <= r.Y + r.Height) return i;
        }
        return -1;
    }

    // ---- drawing ----

    public void Draw(OverlayPainter painter, Vector2 screen, Vector2 pointer, bool held)
    {
        float u = UiScale.For(screen.Y);
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(40, 20, 50, 140));
        var card = CardRect(screen);
        OverlayPainter.Panel(card);
        string title = Current switch { Page.Settings => "Settings", Page.Controls => "Controls", Page.ConfirmRestart => "Restart?", _ => "Paused" };
        painter.Title(title, new Rectangle(card.X, card.Y + 10 * u, card.Width, TitleHeight * u), 46 * u, OverlayPainter.Candy);
        // Which build this is, for a bug report: small, in the main page's top corner, clear of the title.
        if (Current == Page.Main)
            painter.Text.DrawBlock(VersionLine, new Vector2(card.X + card.Width - 160 * u, card.Y + 8 * u), new Vector2(150 * u, 20 * u),
                14 * u, Platform.TextAlignment.Right, ColorConvert.WithAlpha(OverlayPainter.Ink, 0.5f), false, default);
        var contentTop = card.Y + TitleHeight * u;
        if (Current == Page.Controls)
            ControlsCard.DrawRows(painter, new Rectangle(card.X + 8 * u, contentTop, card.Width - 16 * u, ControlsHeight * u), u, null);
        if (Current == Page.ConfirmRestart)
            painter.Text.DrawBlock("The farm starts again from its last save.", new Vector2(card.X + Pad * u, contentTop),
                new Vector2(card.Width - 2 * Pad * u, ConfirmTextHeight * u - 10 * u), 20 * u, Platform.TextAlignment.Center, OverlayPainter.Ink, false, default);

        int over = Over(pointer, screen);
        var items = Items;
        for (int i = 0; i < items.Length; i++)
        {
            var r = ItemRect(i, screen);
            bool focused = i == focus;
            // Looks pressed only while a release would still count as a click on this row.
            bool down = held && pressed == i && over == i;
            switch (items[i])
            {
                case var slider when IsSlider(slider): DrawSlider(painter, r, u, items[i], focused); break;
                case Item.Fullscreen or Item.Quality or Item.Banner or Item.Helpers: DrawSwitch(painter, r, u, items[i], focused); break;
                default: painter.Button(r, Label(items[i]), ButtonColor(items[i]), focused, down); break;
            }
            // Drawn after the row so that it lies on top; growing by 4 units stays inside the
            // 10-unit gap between rows.
            if (focused) Raylib.DrawRectangleRoundedLinesEx(Grow(r, 4 * u), 0.4f, 8, 3 * u, ColorConvert.WithAlpha(OverlayPainter.Ink, 0.55f));
        }
        string hint = "Arrows choose   Enter selects   Esc goes back";
        painter.Text.DrawBlock(hint, new Vector2(card.X, card.Y + card.Height - HintHeight * u - 4 * u), new Vector2(card.Width, HintHeight * u),
            ControlsCard.Fit(painter, hint, 15 * u, card.Width - 2 * Pad * u), Platform.TextAlignment.Center, ColorConvert.WithAlpha(OverlayPainter.Ink, 0.6f), false, default);
    }

    static readonly string VersionLine = "Version " + GameVersion.Text;

    /// <summary>
    /// Only button rows come here, as sliders and switches draw their own labels. A new button
    /// without a case would read "Back".
    /// </summary>
    static string Label(Item item) => item switch
    {
        Item.Resume => "Resume",
        Item.Settings => "Settings",
        Item.Controls => "Controls",
        Item.Restart or Item.RestartNow => "Restart",
        Item.KeepPlaying => "Keep playing",
        Item.Quit => "Quit",
        _ => "Back",
    };

    static Color ButtonColor(Item item) => item switch
    {
        Item.Resume or Item.KeepPlaying => OverlayPainter.Mint,
        Item.Settings or Item.Controls or Item.Back => Blue,
        Item.Restart or Item.RestartNow => Plum,
        _ => OverlayPainter.Candy,
    };

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static void DrawRowBack(Rectangle r, bool focused) =>
        Raylib.DrawRectangleRounded(r, 0.4f, 8, focused ? new Color(255, 226, 236, 255) : new Color(246, 234, 226, 255));

    static void DrawRowLabel(OverlayPainter painter, Rectangle r, float u, string label) =>
        painter.Text.DrawBlock(label, new Vector2(r.X + 14 * u, r.Y), new Vector2(r.Width * 0.42f - 14 * u, r.Height),
            ControlsCard.Fit(painter, label, 21 * u, r.Width * 0.42f - 18 * u), Platform.TextAlignment.Left, OverlayPainter.Ink, false, default);

    void DrawSlider(OverlayPainter painter, Rectangle r, float u, Item item, bool focused)
    {
        DrawRowBack(r, focused);
        DrawRowLabel(painter, r, u, item switch { Item.Master => "Master volume", Item.Music => "Music", _ => "Effects" });
        var track = SliderTrack(r, u);
        int percent = Percent(item);
        Raylib.DrawRectangleRounded(track, 1f, 6, new Color(220, 200, 210, 255));
        var filled = new Rectangle(track.X, track.Y, track.Width * percent / 100f, track.Height);
        // At 0 percent there is no filled part to draw, only the knob at the track's left end.
        if (filled.Width > 0) Raylib.DrawRectangleRounded(filled, 1f, 6, OverlayPainter.Candy);
        var knob = new Vector2(track.X + track.Width * percent / 100f, track.Y + track.Height / 2);
        // The white circle on top leaves a dark rim 3 units wide.
        Raylib.DrawCircleV(knob, 13 * u, ColorConvert.Darken(OverlayPainter.Candy, 0.25f));
        Raylib.DrawCircleV(knob, 10 * u, Color.White);
        painter.Text.DrawBlock(PercentText(percent), new Vector2(track.X + track.Width + 12 * u, r.Y), new Vector2(58 * u, r.Height), 20 * u,
            Platform.TextAlignment.Right, OverlayPainter.Ink, false, default);
    }

    /// <summary>
    /// The text is read from the settings at each draw, so a change shows without further work. The
    /// arrows are marks with no hit area of their own: a click anywhere on the row goes through
    /// Activate as a step forward.
    /// </summary>
    void DrawSwitch(OverlayPainter painter, Rectangle r, float u, Item item, bool focused)
    {
        DrawRowBack(r, focused);
        string label = item switch { Item.Fullscreen => "Display", Item.Quality => "Quality", Item.Helpers => "Hidden helpers", _ => "Banner strip" };
        string value = item switch
        {
            Item.Fullscreen => settings.Fullscreen ? "Full screen" : "Windowed",
            Item.Quality => QualityText(settings.Quality),
            Item.Helpers => settings.HelperSilhouettes ? "Outlined" : "Not shown",
            _ => settings.ShowBanner ? "Shown" : "Hidden",
        };
        DrawRowLabel(painter, r, u, label);
        var pill = new Rectangle(r.X + r.Width * 0.42f, r.Y + 7 * u, r.Width * 0.58f - 8 * u, r.Height - 14 * u);
        Raylib.DrawRectangleRounded(pill, 1f, 8, focused ? Blue : ColorConvert.Lighten(Blue, 0.25f));
        // Leaves 30 units on each side, exactly where the two arrows end.
        float size = ControlsCard.Fit(painter, value, 19 * u, pill.Width - 60 * u);
        painter.Text.DrawBlock(value, new Vector2(pill.X, pill.Y), new Vector2(pill.Width, pill.Height), size, Platform.TextAlignment.Center, Color.White, false, default);
        painter.Text.DrawBlock("<", new Vector2(pill.X + 10 * u, pill.Y), new Vector2(20 * u, pill.Height), 20 * u, Platform.TextAlignment.Left, Color.White, false, default);
        painter.Text.DrawBlock(">", new Vector2(pill.X + pill.Width - 30 * u, pill.Y), new Vector2(20 * u, pill.Height), 20 * u, Platform.TextAlignment.Right, Color.White, false, default);
    }

    /// <summary>
    /// Built once so that drawing a slider makes no new string each frame.
    /// </summary>
    static readonly string[] PercentTexts = BuildPercentTexts();

    static string[] BuildPercentTexts()
    {
        // 101 entries, because both 0 and 100 are included.
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }

    /// <summary>
    /// The clamp keeps the index inside the table: 130 would show "100%".
    /// </summary>
    static string PercentText(int percent) => PercentTexts[Math.Clamp(percent, 0, 100)];

    /// <summary>
    /// Any value other than Low or High, known or not, reads as Auto.
    /// </summary>
    static string QualityText(string quality) => quality switch
    {
        RenderQuality.Low => "Low",
        RenderQuality.High => "High",
        _ => "Auto",
    };
}
