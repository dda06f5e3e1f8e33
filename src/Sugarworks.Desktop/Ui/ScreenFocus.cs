using System.Numerics;
using Raylib_cs;
using Sugarworks.Player;
using Sugarworks.Tutorial;

namespace Sugarworks.Desktop.Ui;

/// <summary>
/// What the screen's layout is built around, read from the scene once a frame: where the
/// character stands and how tall it is with its stack, the goal line and the place its goal is
/// done, the tutorial's marker and the guidance arrow. Found once per scene.
/// </summary>
public sealed class ScreenFocus
{
    /// <summary>How tall the character stands, in world units, before its stack; and how far each carried good adds.</summary>
    const float FigureHeight = 2.2f, PerCarried = 0.32f, FigureHalfWidth = 0.6f;

    Platform.Scene? scene;
    Player_? player;
    GoalLine_? goalLine;

    public Vector3 Character { get; private set; }
    public bool HasCharacter { get; private set; }
    /// <summary>The goal line's label, drawn in its band by the painter rather than where the scene put it.</summary>
    public Platform.Label? GoalLabel { get; private set; }
    public Vector3? GoalPlace { get; private set; }
    public Vector3? Marker { get; private set; }
    public Vector3? Arrow { get; private set; }
    public int Carried { get; private set; }

    public void Read(Platform.Scene current)
    {
        if (!ReferenceEquals(scene, current))
        {
            scene = current;
            player = current.FindBehaviour<Player_>();
            goalLine = current.FindBehaviour<GoalLine_>();
        }
        HasCharacter = player is { IsDestroyed: false };
        Character = HasCharacter ? player!.Transform.Position : default;
        Carried = HasCharacter && player!.collectablesHolder is { } stack ? stack.ChildCount : 0;
        var label = goalLine?.label;
        GoalLabel = label != null && label.SceneObject.ActiveInHierarchy && label.Text.Length > 0 ? label : null;
        GoalPlace = goalLine?.goalPlace;
        Marker = HasCharacter && player!.tutorial?.CurrentMarker is { } m ? m.Position : null;
        Arrow = HasCharacter && player!.arrowObject is { ActiveInHierarchy: true } a ? a.Transform.Position : null;
    }

    /// <summary>The character and its stack on screen, or false when it is out of view.</summary>
    public bool FigureRect(in ViewProjection view, Vector2 area, out Rectangle rect)
    {
        rect = default;
        if (!HasCharacter) return false;
        var side = view.Right * FigureHalfWidth;
        var top = Character + Vector3.UnitY * (FigureHeight + PerCarried * Carried);
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!view.WorldToScreen(Character - side, area.X, area.Y, out corners[0], out _)
            || !view.WorldToScreen(Character + side, area.X, area.Y, out corners[1], out _)
            || !view.WorldToScreen(top - side, area.X, area.Y, out corners[2], out _)
            || !view.WorldToScreen(top + side, area.X, area.Y, out corners[3], out _)) return false;
        rect = LabelLayout.Around(corners);
        return true;
    }
}
