namespace Beatkeeper.Platform.Storage;

/// <summary>
/// What a menu can tell the player about the progress store: whether changes are being saved, and if
/// not, why; and where a file that was set aside at start-up now lies.
/// </summary>
public sealed record StoreStatus
{
    /// <summary>A store that saves every change and set nothing aside.</summary>
    public static readonly StoreStatus Saving = new();

    /// <summary>True while every change reaches the file.</summary>
    public bool IsSaving => NotSavingReason is null;

    /// <summary>Why changes are not being saved ("the disk is full"); null while they are.</summary>
    public string? NotSavingReason { get; init; }

    /// <summary>The path of a corrupt file or a foreign journal moved aside at start-up; null when none was.</summary>
    public string? SetAsidePath { get; init; }
}
