/*
 * Builds the part of the menu for songs the player adds, and puts those songs into the song list.
 * `Library` opens the library once and keeps it in the engine's services, so `AppendRecords` and
 * `Build` work on the same instance. `Build` needs a finished menu: it finds the song list by
 * object names, adds the importer to the scene, and links it with the progress strip and the
 * panels component. `Card` and `Heading` make the templates which that component is given.
 */
using System.Numerics;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Library;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The player's own songs in the game scene: their records after the catalogue's, the importer, the "Your songs"
/// section at the end of the menu's list (a heading card, then a card per song with its artist and length, its
/// Normal/Hard choice and its removal), and the progress strip of songs being added.
/// </summary>
internal static class AddedSongsSection
{
    private const float ProgressHeight = 76f;

    /// <summary>The added songs of the engine's data folder, opened once per engine; null without a data folder.</summary>
    public static AddedSongLibrary? Library(Engine engine)
    {
        // The engine's service table is the cache: after the first successful call the stored
        // library comes back and nothing is opened again.
        if (engine.Services.TryGet<AddedSongLibrary>() is { } library) return library;
        if (engine.Services.TryGet<DataFolder>() is not { } folder) return null;
        library = new AddedSongLibrary(folder, engine.Log);
        engine.Services.Set(library);
        // An existing `DroppedFiles` is kept, so whoever already holds it goes on sharing it with
        // the importer. Without a data folder the method has returned before this line and
        // registers nothing.
        if (engine.Services.TryGet<DroppedFiles>() is null) engine.Services.Set(new DroppedFiles());
        return library;
    }

    /// <summary>Appends the added songs' records to the song list.</summary>
    public static void AppendRecords(Engine engine, List<SongData> songs)
    {
        // Without a data folder there is no library, and the list stays as it was.
        if (Library(engine) is { } library)
            AddedSongRecords.AppendAll(songs, library, engine.Services.TryGet<KeyValueStore>(), engine.Log, AddedSongsManager.OpensInBackground(engine.Services.TryGet<LaunchSettings>()));
    }

    /// <summary>Adds the importer, and the section and progress strip to the menu built by <see cref="MenuSection"/>.</summary>
    public static void Build(Scene scene, Engine engine, GameObject menu)
    {
        var manager = scene.Add(new GameObject("AddedSongs")).AddComponent<AddedSongsManager>();
        // This comes before `DroppedFiles` is read, because on a first call `Library` is what
        // registers it. Either field can be null when the engine has no data folder.
        manager.library = Library(engine);
        manager.dropped = engine.Services.TryGet<DroppedFiles>();
        manager.view = ProgressStrip(menu.Transform);

        // The path ChooseSongPanels, Viewport, SongPanels must already exist under the menu with
        // exactly these names; a renamed or missing object ends in a null reference here.
        var list = menu.Transform.Find("ChooseSongPanels")!;
        var viewport = list.Find("Viewport")!;
        var panels = list.GameObject.AddComponent<AddedSongPanels>();
        panels.content = viewport.Find("SongPanels")!.GameObject.GetComponent<RectTransform>()!;
        panels.viewport = viewport.GameObject.GetComponent<RectTransform>()!;
        // Spacing and padding come from the menu's own constants, so the added cards keep the same
        // grid as the rest of the list.
        panels.spacing = MenuSection.CardSpacing;
        panels.padding = MenuSection.ListPadding;
        panels.cardTemplate = Card();
        panels.headingTemplate = Heading();
        // The importer and the panels hold each other, so both links have to be set.
        panels.manager = manager;
        manager.panels = panels;
    }

    private static ImportProgressView ProgressStrip(Transform menu)
    {
        var art = ScreenArt.Shared;
        var strip = Rect(menu, "ImportProgress", Bottom, new Vector2(0f, 170f), new Vector2(900f, ProgressHeight));
        Picture(strip, art.Panel, PanelColor, sliced: true);
        var fill = Picture(Stretch(strip.Transform, "Fill", 10f), null, Cyan.WithAlpha(0.45f));
        // The bar grows through its fill amount rather than its size: 0 is empty, 1 spans the
        // whole width, and it starts at 0.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var label = Fill(strip.Transform, "Label", "", 36f, White, bold: true, inset: 14f);
        // Best fit lets a long message shrink from 36 down to 22 before it no longer fits the
        // strip.
        label.BestFit = true;
        label.MinFontSize = 22f;
        var view = strip.GameObject.AddComponent<ImportProgressView>();
        // The view sits on the same object that it is given as its strip, so switching the strip
        // off switches off the view's object too.
        view.strip = strip.GameObject;
        view.fill = fill;
        view.label = label;
        // Shown by the importer while a song is added or its outcome is to be read.
        strip.GameObject.SetActive(false);
        return view;
    }

    private static GameObject Heading()
    {
        var art = ScreenArt.Shared;
        var root = RectTransform.Create("YourSongs");
        // The heading has a song card's exact size, so it takes one ordinary place in the list.
        root.SizeDelta = new Vector2(SongCardTemplates.CardWidth, SongCardTemplates.CardHeight);
        Picture(root, art.Panel, PanelColor.WithAlpha(0.75f), sliced: true);
        Picture(root.Transform, "Note", art.Note, Yellow, Top, new Vector2(0f, -70f), new Vector2(120f, 120f));
        var title = Label(root.Transform, "Title", "Your songs", 52f, Yellow, Top, new Vector2(0f, -220f), new Vector2(SongCardTemplates.CardWidth - 30f, 140f), bold: true);
        title.BestFit = true;
        var count = Label(root.Transform, "Count", "", 34f, Muted, Top, new Vector2(0f, -380f), new Vector2(SongCardTemplates.CardWidth - 40f, 180f));
        count.BestFit = true;
        count.MinFontSize = 22f;
        // The count is created empty, and its label is handed to `AddedSongsHeading` as the place
        // for the text.
        root.GameObject.AddComponent<AddedSongsHeading>().count = count;
        return root.GameObject;
    }

    private static GameObject Card()
    {
        var art = ScreenArt.Shared;
        var card = SongCardTemplates.Card("SongPanelAdded");
        var panel = card.GetComponent<ChooseSongButton>()!;
        // The card object itself serves as the panel's unlocked look, so there is no separate
        // child for it.
        panel.songButtonUnlocked = card;
        var root = card.Transform;

        var title = root.Find("Title")!.GameObject.GetComponent<RectTransform>()!;
        // Only the height changes, to 64; the width is read back from the template. This leaves
        // room for the details line placed at -318.
        title.SizeDelta = new Vector2(title.SizeDelta.X, 64f);
        var details = Label(root, "Details", "", 30f, Muted, Top, new Vector2(0f, -318f), new Vector2(SongCardTemplates.CardWidth - 30f, 42f));
        details.BestFit = true;
        details.MinFontSize = 20f;

        var level = Button(root, "Level", "NORMAL", null, Violet, TopLeft, new Vector2(14f, -14f), new Vector2(140f, 54f), 28f);
        // With the pivot in its own top left corner, the offset (14, -14) is the gap between the
        // button's corner and the card's. The remove button mirrors this on the right.
        level.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 1f);
        var remove = Button(root, "Remove", "X", null, Grey, TopRight, new Vector2(-14f, -14f), new Vector2(58f, 54f), 30f);
        remove.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 1f);

        // The question covers the card to within 6 units of its edges and takes pointer hits
        // itself, being created with raycast on.
        var confirm = Stretch(root, "ConfirmRemove", 6f);
        Picture(confirm, art.Panel, new Color(0.04f, 0.05f, 0.14f, 0.94f), sliced: true, raycast: true);
        var question = Label(confirm.Transform, "Question", "Remove this song? Its copy is deleted; your file stays.", 38f, White, Top, new Vector2(0f, -120f), new Vector2(SongCardTemplates.CardWidth - 40f, 200f), bold: true);
        question.BestFit = true;
        question.MinFontSize = 22f;
        var yes = Button(confirm.Transform, "Yes", "REMOVE", null, Yellow, Bottom, new Vector2(0f, 150f), new Vector2(220f, 90f), 40f);
        var no = Button(confirm.Transform, "No", "KEEP", null, Cyan, Bottom, new Vector2(0f, 40f), new Vector2(220f, 90f), 40f);

        var added = card.AddComponent<AddedSongCard>();
        added.panel = panel;
        // "Record" and "Title" are children of the shared card template, looked up by name, so
        // renaming them there breaks this method.
        added.record = root.Find("Record")!.GameObject.GetComponent<Image>()!;
        added.details = details;
        added.levelLabel = level.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        added.confirm = confirm.GameObject;
        // Listeners are stored as a target and a method name. `nameof` keeps the names right when
        // a method of `AddedSongCard` is renamed.
        level.OnClick.AddPersistentListener(added, nameof(AddedSongCard.ToggleLevel));
        remove.OnClick.AddPersistentListener(added, nameof(AddedSongCard.AskRemove));
        yes.OnClick.AddPersistentListener(added, nameof(AddedSongCard.ConfirmRemove));
        no.OnClick.AddPersistentListener(added, nameof(AddedSongCard.KeepSong));
        // Hidden last, once its buttons are made and wired, so a card starts without the question
        // showing.
        confirm.GameObject.SetActive(false);
        return card;
    }
}
