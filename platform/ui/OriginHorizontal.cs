namespace Beatkeeper.Platform.Ui;

/// <summary>The edge a horizontal fill grows from (values of <see cref="Image.FillOrigin"/>).</summary>
public enum OriginHorizontal
{
    Left = 0,
    Right = 1,
}
