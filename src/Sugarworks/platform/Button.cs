namespace Sugarworks.Platform;

/// <summary>A clickable control: the front end raises <see cref="Clicked"/> when the pointer is pressed and released over it.</summary>
public sealed class Button : UiElement
{
    readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;
    /// <summary>The pointer is over the button (the front end sets it for hover feedback).</summary>
    public bool Hovered { get; set; }
    /// <summary>The pointer went down on the button and is still held.</summary>
    public bool Pressed { get; set; }

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners in order, if the button is interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}
