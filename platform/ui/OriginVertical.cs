namespace Beatkeeper.Platform.Ui;

/// <summary>The edge a vertical fill grows from (values of <see cref="Image.FillOrigin"/>).</summary>
public enum OriginVertical
{
    Bottom = 0,
    Top = 1,
}
