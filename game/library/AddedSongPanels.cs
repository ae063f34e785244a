using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Library;

/// <summary>
/// The "Your songs" section at the end of the menu's song list: a heading card, then the added songs' cards, made a
/// few at a time as the list is scrolled towards its end, so that hundreds of added songs cost only what is seen.
/// </summary>
public sealed class AddedSongPanels : Component
{
    /// <summary>Cards made at once, and how many beyond the visible ones are kept ready.</summary>
    public const int Page = 8;

    [Inject] public MusicManager musicManager = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;

    public GameObject cardTemplate = null!;
    public GameObject headingTemplate = null!;

    /// <summary>The list's row of cards.</summary>
    public RectTransform content = null!;

    public RectTransform viewport = null!;
    public float spacing;
    public float padding;

    public AddedSongsManager? manager;

    private readonly List<(SongData Song, int Place)> pending = new();
    private int made;

    /// <summary>Added songs' cards made since the list was last built.</summary>
    public int CardsMade => made;

    /// <summary>Added songs the list holds.</summary>
    public int SongCount => pending.Count;

    /// <summary>Adds the heading and the first page of cards after the catalogue's cards.</summary>
    public void Build()
    {
        pending.Clear();
        made = 0;
        // Without a data folder no song can be added: the list is the catalogue's alone.
        if (manager?.library is null) return;
        var songs = musicManager.songsDatas;
        for (int i = 0; i < songs.Count; i++)
            if (songs[i].added is not null) pending.Add((songs[i], i));
        var heading = Instantiate(headingTemplate, content.Transform);
        if (heading.GetComponent<AddedSongsHeading>() is { } text) text.Show(pending.Count);
        MakeCards(Page);
    }

    /// <summary>Scrolls the list so that the section's heading is at its left edge.</summary>
    public void Reveal()
    {
        // The catalogue's cards come first (the children may still hold a replaced list's, destroyed at the frame's end).
        int before = musicManager.songsDatas.Count(song => song.added is null);
        float card = cardTemplate.GetComponent<RectTransform>()!.SizeDelta.X;
        content.AnchoredPosition = new System.Numerics.Vector2(-(before * (card + spacing)), content.AnchoredPosition.Y);
    }

    protected override void Update()
    {
        if (made >= pending.Count || content.Transform.Children.Count == 0) return;
        float card = cardTemplate.GetComponent<RectTransform>()!.SizeDelta.X;
        int children = content.Transform.Children.Count;
        float end = padding + (children * (card + spacing));
        float seen = -content.AnchoredPosition.X + MathF.Max(viewport.Rect.Width, 1f);
        if (seen + (Page / 2f * (card + spacing)) >= end) MakeCards(Page);
    }

    private void MakeCards(int count)
    {
        int last = Math.Min(pending.Count, made + count);
        for (; made < last; made++)
        {
            var (song, place) = pending[made];
            var copy = Instantiate(cardTemplate, content.Transform);
            var panel = copy.GetComponent<ChooseSongButton>()!;
            panel.SetupInfo(song, place, gameFlowManager);
            copy.GetComponent<AddedSongCard>()!.Setup(song, manager);
        }
    }
}
