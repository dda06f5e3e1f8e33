/*
 * Drives UiInteraction frame by frame with hand-made button hits, and checks UiPainter's frames
 * against the elements' own placement. Each Update takes the hits, the world canvases, the pointer
 * and whether it is held; it returns whether the game gets the press, and its out value tells
 * whether the pointer is taken by a button. A UiInteraction remembers where a press began, so the
 * calls within a test form one sequence and cannot be reordered. Pointer positions and placements
 * have y up, while ViewProjection gives rows counted downwards.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Desktop.Tests;

public class UiTests
{
    static readonly Vector2 Screen = new(1280, 720);
    /// <summary>
    /// Ten units up, ten back and pitched 45° down, the camera looks straight at the world's
    /// origin, which therefore lands at (640, 360).
    /// </summary>
    static readonly ViewProjection View = new(new Vector3(0, 10, -10), Rotations.Euler(45, 0, 0), 40, 1280f / 720, 0.3f, 200);

    /// <summary>A live button of 200×80 centred at (300, 200) on the screen, y up, as the painter records it.</summary>
    static (Button button, List<ButtonHit> hits, List<int> clicks) ScreenButton()
    {
        var scene = Fixtures.Scene();
        var button = scene.CreateObject("Button").AddBehaviour<Button>();
        button.Anchor = Vector2.Zero;
        button.Offset = new Vector2(300, 200);
        button.Size = new Vector2(200, 80);
        var clicks = new List<int>();
        button.AddListener(() => clicks.Add(1));
        scene.Begin();
        var centre = Matrix3x2.CreateTranslation(300, 200);
        // A hit carries the inverse, which takes a screen point into the button's own space with
        // its centre at zero. There the test is against half the size: (320, 210) becomes (20,
        // 10), inside 100 by 40.
        Matrix3x2.Invert(centre, out var inverse);
        // The last value is the index of the world canvas the button lies on; -1 means the screen
        // itself, so the tests can pass an empty canvas list.
        return (button, new List<ButtonHit> { new(button, inverse, button.Size / 2, -1) }, clicks);
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_and_never_reaches_the_game()
    {
        var (button, hits, clicks) = ScreenButton();
        var ui = new UiInteraction();
        var on = new Vector2(320, 210);
        // Nothing is held yet, so there is no press to hand on, but the button already shows the
        // hover.
        Assert.False(ui.Update(hits, [], View, Screen, on, held: false, out bool over));
        Assert.True(over);
        Assert.True(button.Hovered);
        Assert.False(ui.Update(hits, [], View, Screen, on, held: true, out _));
        Assert.True(button.Pressed);
        // A small move that stays on the button keeps the press alive, and the click waits for the
        // release.
        Assert.False(ui.Update(hits, [], View, Screen, on + new Vector2(5, 0), held: true, out _));
        Assert.Empty(clicks);
        Assert.False(ui.Update(hits, [], View, Screen, on, held: false, out _));
        // The listener has run just once, on the release and not on the press.
        Assert.Single(clicks);
        Assert.False(button.Pressed);
        Assert.Equal(1, ui.Clicks);
    }

    [Fact]
    public void A_press_dragged_off_the_button_before_release_does_not_click()
    {
        var (button, hits, clicks) = ScreenButton();
        var ui = new UiInteraction();
        ui.Update(hits, [], View, Screen, new Vector2(300, 200), held: true, out _);
        Assert.True(button.Pressed);
        // The pointer is now outside the button's x range of 200 to 400. The button no longer
        // looks pressed, yet the game still does not receive the press, because it began on the
        // button.
        Assert.False(ui.Update(hits, [], View, Screen, new Vector2(700, 500), held: true, out bool over));
        Assert.False(button.Pressed);
        Assert.True(over, "the press still belongs to the button");
        ui.Update(hits, [], View, Screen, new Vector2(700, 500), held: false, out _);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_that_began_elsewhere_is_the_games_even_when_it_ends_on_a_button()
    {
        var (button, hits, clicks) = ScreenButton();
        var ui = new UiInteraction();
        // The press starts on empty screen, so it belongs to the game from here until it is
        // released.
        Assert.True(ui.Update(hits, [], View, Screen, new Vector2(900, 600), held: true, out bool over));
        Assert.False(over);
        Assert.True(ui.Update(hits, [], View, Screen, new Vector2(300, 200), held: true, out _));
        Assert.False(button.Pressed);
        // False here only because nothing is held any more; the listener staying silent is what
        // shows the button ignored the release.
        Assert.False(ui.Update(hits, [], View, Screen, new Vector2(300, 200), held: false, out _));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_hidden_since_it_was_drawn_takes_no_press()
    {
        var (button, hits, clicks) = ScreenButton();
        // The hit list was recorded while the button was active and still names it, so Update has
        // to look at the button's present state rather than trust the list.
        button.SceneObject.SetActive(false);
        var ui = new UiInteraction();
        Assert.True(ui.Update(hits, [], View, Screen, new Vector2(300, 200), held: true, out bool over));
        Assert.False(over);
        ui.Update(hits, [], View, Screen, new Vector2(300, 200), held: false, out _);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_on_a_world_canvas_is_hit_through_the_pointer_ray()
    {
        var scene = Fixtures.Scene();
        var button = scene.CreateObject("Ad").AddBehaviour<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        scene.Begin();
        // A 200-pixel canvas lying face up on the ground at the origin, 100 pixels a unit.
        var world = Matrix4x4.CreateFromQuaternion(Rotations.Euler(90, 0, 0));
        // Scaling by -0.01 in y turns pixel rows, which run down, into units that run up, and the
        // shift centres the canvas: pixel (100, 100) goes to (1, -1) and then to (0, 0). The world
        // turn must come last.
        var pixelsToWorld = Matrix4x4.CreateScale(0.01f, -0.01f, 1) * Matrix4x4.CreateTranslation(-1, 1, 0) * world;
        var canvases = new List<CanvasFrame> { new(new WorldCanvas(), pixelsToWorld, new Vector2(200, 200)) };
        Matrix3x2.Invert(Matrix3x2.CreateTranslation(100, 100), out var inverse);
        // Half a size of 40 pixels makes the button 80 pixels wide, 0.8 units on the ground, and
        // index 0 ties it to the only canvas in the list.
        var hits = new List<ButtonHit> { new(button, inverse, new Vector2(40, 40), 0) };

        Assert.True(View.WorldToScreen(Vector3.Zero, Screen.X, Screen.Y, out var down, out _));
        // Turns the row counted from the top into the y-up pointer that Update expects.
        var pointer = new Vector2(down.X, Screen.Y - down.Y);
        var ui = new UiInteraction();
        ui.Update(hits, canvases, View, Screen, pointer, held: true, out bool over);
        Assert.True(over);
        ui.Update(hits, canvases, View, Screen, pointer, held: false, out _);
        Assert.Equal(1, clicks);

        // A point on the ground two units away misses the 0.8-unit button.
        Assert.True(View.WorldToScreen(new Vector3(2, 0, 0), Screen.X, Screen.Y, out var aside, out _));
        // The canvas reaches one unit either way, so this ray misses it altogether; nothing is
        // held, so only the hover is judged.
        ui.Update(hits, canvases, View, Screen, new Vector2(aside.X, Screen.Y - aside.Y), held: false, out over);
        Assert.False(over);
    }

    [Fact]
    public void A_world_ray_lands_on_the_canvas_pixel_below_it()
    {
        var world = Matrix4x4.CreateFromQuaternion(Rotations.Euler(90, 0, 0)) * Matrix4x4.CreateTranslation(3, 0, 5);
        var frame = new CanvasFrame(new WorldCanvas(), Matrix4x4.CreateScale(0.01f, -0.01f, 1) * Matrix4x4.CreateTranslation(-1, 1, 0) * world, new Vector2(200, 200));
        // Straight down onto a point half a unit right of and one unit beyond the canvas centre.
        Assert.True(frame.RayToPixels(new Vector3(3.5f, 10, 6), -Vector3.UnitY, out var pixel));
        Assert.Equal(150, pixel.X, 2);
        Assert.Equal(200, pixel.Y, 2); // y up: the far edge (+Z) is the canvas's top
        // The same start with the ray pointing up leaves the canvas behind it, which must count as
        // a miss.
        Assert.False(frame.RayToPixels(new Vector3(3.5f, 10, 6), Vector3.UnitY, out _));
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50) },
        { new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(230, 64) },
        { new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 30), new Vector2(80, 80) },
        { new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(360, 30) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_painters_frames_agree_with_the_elements_own_placement(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var scene = Fixtures.Scene();
        var parent = scene.CreateObject("Panel").AddBehaviour<Image>();
        parent.Anchor = anchor;
        parent.Pivot = pivot;
        parent.Offset = offset;
        parent.Size = size;
        var child = parent.SceneObject.CreateChild("Icon").AddBehaviour<Image>();
        // Offset, an off-centre pivot and a local position are set together, so painter and
        // element must agree on how they add up.
        child.Offset = new Vector2(-30, 5);
        child.Pivot = new Vector2(0, 0.5f);
        child.Size = new Vector2(40, 40);
        child.Transform.LocalPosition = new Vector3(7, 3, 0);

        var frame = UiPainter.FrameOf(parent, parent.Transform, false, Matrix3x2.Identity, Screen);
        // A frame has its origin at the pivot, so the centre is half the size less the pivot's
        // share away. For pivot (0, 1) and size (230, 64) that is (115, -32). The shift stands on
        // the left so that it is made in the element's own space.
        var centre = Matrix3x2.CreateTranslation((new Vector2(0.5f) - parent.Pivot) * parent.Size) * frame;
        Assert.Equal(parent.ScreenCenter(Screen.X, Screen.Y), centre.Translation);
        // The child is framed against its parent's centre, not the parent's pivot, so the centre
        // has to be worked out first.
        var childFrame = UiPainter.FrameOf(child, child.Transform, true, centre, Screen);
        var childCentre = Matrix3x2.CreateTranslation((new Vector2(0.5f) - child.Pivot) * child.Size) * childFrame;
        Assert.Equal(child.ScreenCenter(Screen.X, Screen.Y), childCentre.Translation);
    }

    [Fact]
    public void Children_turn_and_scale_with_their_parent()
    {
        var scene = Fixtures.Scene();
        var parent = scene.CreateObject("Dial").AddBehaviour<Image>();
        parent.Anchor = Vector2.Zero;
        parent.Offset = new Vector2(500, 300);
        parent.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = parent.SceneObject.CreateChild("Needle").AddBehaviour<Image>();
        child.Offset = new Vector2(50, 0);

        var frame = UiPainter.FrameOf(parent, parent.Transform, false, Matrix3x2.Identity, Screen);
        var childFrame = UiPainter.FrameOf(child, child.Transform, true, frame, Screen);
        // 50 pixels to the right of the parent, turned a quarter counter-clockwise and doubled: 100 pixels up.
        var at = childFrame.Translation;
        Assert.Equal(500, at.X, 3);
        Assert.Equal(400, at.Y, 3);
        // AngleAboutZ gives radians, hence the conversion before comparing with 90.
        Assert.Equal(90, UiPainter.AngleAboutZ(parent.Transform.LocalRotation) * Rotations.RadToDeg, 3);
    }
}
