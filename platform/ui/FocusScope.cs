using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Marks a screen or an overlay whose controls the keyboard and gamepad can reach. While it is shown
/// and no other scope is drawn over it, the <see cref="FocusNavigator"/> moves a visible focus between
/// its buttons, confirm presses the focused one and back presses <see cref="BackButton"/> (when that
/// button is shown and interactable: a close control that appears late is only pressed once it shows).
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control the back action presses (resume, close, decline); nothing when null.</summary>
    public Button? BackButton { get; set; }

    /// <summary>The control focused first when the screen opens (when it is shown); else the first of <see cref="FirstFocusArea"/>, else the first in reading order.</summary>
    public Button? FirstFocus { get; set; }

    /// <summary>Where the first focus is looked for when <see cref="FirstFocus"/> is not set or not shown (a list rebuilt at every visit).</summary>
    public Transform? FirstFocusArea { get; set; }

    /// <summary>Presses the back control when it is shown and interactable; returns whether it did.</summary>
    public bool GoBack()
    {
        if (BackButton is not { IsDestroyed: false } back || !back.IsInteractable()) return false;
        back.Press();
        return true;
    }

    /// <summary>How many times the scope has been shown: a screen hidden and shown again between two frames opens afresh.</summary>
    internal int ShownCount { get; private set; }

    protected internal override void OnEnable()
    {
        ShownCount++;
        Scene?.Events.AddScope(this);
    }

    protected internal override void OnDisable() => Scene?.Events.RemoveScope(this);
}
