namespace Beatkeeper.Platform.Ui;

/// <summary>How a button shows its state.</summary>
public enum ButtonTransition
{
    None = 0,

    /// <summary>Its target graphic is tinted: normal, highlighted (pointer over it), pressed, disabled.</summary>
    ColorTint = 1,
}
