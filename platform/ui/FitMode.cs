namespace Beatkeeper.Platform.Ui;

/// <summary>What a <see cref="ContentSizeFitter"/> sizes an axis to.</summary>
public enum FitMode
{
    /// <summary>Leaves the axis alone.</summary>
    Unconstrained = 0,

    /// <summary>The smallest size the content accepts.</summary>
    MinSize = 1,

    /// <summary>The size the content asks for (a layout group's children and spacing, a text's lines).</summary>
    PreferredSize = 2,
}
