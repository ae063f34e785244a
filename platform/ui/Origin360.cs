namespace Beatkeeper.Platform.Ui;

/// <summary>The edge a radial fill starts from (values of <see cref="Image.FillOrigin"/>).</summary>
public enum Origin360
{
    Bottom = 0,
    Right = 1,
    Top = 2,
    Left = 3,
}
