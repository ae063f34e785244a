namespace Beatkeeper.Game.Library;

/// <summary>What adding one file gave: the song (added now or before), or the one-line reason it was refused.</summary>
public sealed record ImportResult(ImportOutcome Outcome, AddedSong? Song, string Message);
