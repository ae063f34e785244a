/*
 * Builds the advertisement card as a tree of interface objects and keeps its changing parts in
 * step with LocalAdClient. Build runs when an AdRunner first needs a card and leaves the tree
 * inactive; Show then switches it on for each advertisement, and Hide switches it off for reuse.
 * While one is on screen, the client's Tick calls Refresh with the elapsed seconds. Presses travel
 * the other way, through button listeners into the client, which decides whether to close. The
 * client must set its own state before calling Show, because Refresh reads it at once.
 */
using System.Globalization;
using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Ads;

/// <summary>
/// The advertisement card of the local client, built from interface objects on a canvas above every
/// other: a dimmed backdrop that swallows the pointer, the card with an "AD" badge, the product's
/// picture, title and tagline, a close button, and for rewarded advertisements a progress bar.
/// </summary>
internal sealed class AdCard
{
    public const string Title = "Beatkeeper Pro Gloves";
    public const int SortOrder = short.MaxValue;

    /// <summary>
    /// The whole seconds last written to the status line; -1, which no countdown reaches, forces
    /// the next Refresh to write.
    /// </summary>
    private int _shownCount = -1;
    /// <summary>
    /// Kept beside the count because the text can change while the count does not: with a
    /// RewardedDuration of 0, Show writes "Reward in 0", and the next Tick earns the reward with
    /// the count still 0.
    /// </summary>
    private bool _shownEarned;

    private AdCard(GameObject root, GameObject closeButton, GameObject progress, Image fill, Text status, GameObject testMark)
    {
        Root = root;
        CloseButton = closeButton;
        Progress = progress;
        Fill = fill;
        Status = status;
        TestMark = testMark;
    }

    public GameObject Root { get; }

    public GameObject CloseButton { get; }

    public GameObject Progress { get; }

    public Image Fill { get; }

    public Text Status { get; }

    public GameObject TestMark { get; }

    /// <summary>
    /// The listeners capture the client given here, so a card stays bound to it for life. A runner
    /// made for another scene builds a card of its own.
    /// </summary>
    public static AdCard Build(Transform parent, LocalAdClient client)
    {
        var art = AdArt.Instance;
        var root = RectTransform.Create("AdCanvas", parent);
        root.GameObject.AddComponent<Canvas>().SortOrder = SortOrder;

        // Its RaycastTarget is left alone, unlike that of the texts and the fill, because the
        // backdrop has to catch the pointer.
        var backdrop = RectTransform.Create("Backdrop", root.Transform).StretchToParent();
        AddImage(backdrop, null, new Color(0.02f, 0.03f, 0.08f, 0.86f));

        var card = Node("Card", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1400f));
        AddImage(card, art.Panel, Color.White, ImageType.Sliced);

        var badge = Node("Badge", card.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(150f, 72f));
        AddImage(badge, art.Badge, Color.White, ImageType.Sliced);
        AddText(RectTransform.Create("Label", badge.Transform).StretchToParent(), "AD", 48f, new Color(0.1f, 0.08f, 0.2f), bold: true);

        // Starts 20 units right of the badge: 40 + 150 + 20 = 210.
        var testMark = Node("TestMark", card.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(210f, -40f), new Vector2(180f, 72f));
        AddText(testMark, "TEST", 44f, new Color(1f, 0.76f, 0.23f), bold: true);

        var picture = Node("Picture", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(640f, 640f));
        AddImage(picture, art.Gloves, Color.White).PreserveAspect = true;
        var pictureButton = picture.GameObject.AddComponent<Button>();
        pictureButton.Transition = ButtonTransition.None;
        pictureButton.Navigable = false;
        // The client raises a click event for rewarded advertisements only, so a press during an
        // interstitial has no effect.
        pictureButton.OnClick.AddListener(client.Clicked);

        var title = Node("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -800f), new Vector2(820f, 120f));
        var titleText = AddText(title, Title, 80f, Color.White, bold: true);
        titleText.BestFit = true;
        titleText.MinFontSize = 30f;

        var tagline = Node("Tagline", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -930f), new Vector2(820f, 150f));
        var taglineText = AddText(tagline, "Grip every beat. Miss nothing.\nNow with glow-in-the-dark cuffs.", 44f, new Color(0.8f, 0.85f, 1f), bold: false);
        taglineText.BestFit = true;
        taglineText.MinFontSize = 20f;

        var track = Node("Progress", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(760f, 40f));
        AddImage(track, art.Bar, new Color(1f, 1f, 1f, 0.18f), ImageType.Sliced);
        // The fill spans the whole track and FillAmount reveals it from the left, so progress
        // needs one number and no new layout.
        var fill = AddImage(RectTransform.Create("Fill", track.Transform).StretchToParent(), art.Bar, new Color(1f, 0.76f, 0.23f), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)OriginHorizontal.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var status = Node("Status", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(820f, 80f));
        var statusText = AddText(status, string.Empty, 44f, Color.White, bold: false);

        var close = Node("AdCloseButton", card.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(110f, 110f));
        AddImage(close, art.Close, Color.White);
        var closeButton = close.GameObject.AddComponent<Button>();
        // The result can be ignored: the client checks CanClose itself and, when it accepts, hides
        // the card through Hide.
        closeButton.OnClick.AddListener(() => client.RequestClose());

        // Keyboard and pad: back (Escape, B) closes the card once its close control shows, and only the close control takes the focus.
        var scope = root.GameObject.AddComponent<FocusScope>();
        scope.BackButton = closeButton;
        scope.FirstFocus = closeButton;

        root.GameObject.SetActive(false);
        return new AdCard(root.GameObject, close.GameObject, track.GameObject, fill, statusText, testMark.GameObject);
    }

    /// <summary>
    /// Starts the card afresh for one advertisement. The remembered status is reset before Refresh,
    /// or a stale line could stay: after a rewarded one closed at "Reward in 3", an interstitial
    /// with a 3-second delay would find the same count and skip its own text.
    /// </summary>
    public void Show(LocalAdClient client, bool rewarded)
    {
        _shownCount = -1;
        _shownEarned = false;
        Root.Transform.SetAsLastSibling();
        Root.SetActive(true);
        TestMark.SetActive(client.TestMode);
        Progress.SetActive(rewarded);
        Refresh(client, rewarded, 0f);
    }

    public void Hide()
    {
        // The root can be destroyed along with its scene, and then there is nothing left to hide.
        if (!Root.IsDestroyed) Root.SetActive(false);
    }

    /// <summary>Brings the close button, the bar and the status line up to date for <paramref name="shownFor"/> seconds on screen.</summary>
    public void Refresh(LocalAdClient client, bool rewarded, float shownFor)
    {
        if (Root.IsDestroyed) return;
        if (rewarded)
        {
            // A duration of zero or less shows a full bar and avoids the division; otherwise 2 of
            // 5 seconds gives 0.4.
            Fill.FillAmount = client.RewardedDuration <= 0f ? 1f : shownFor / client.RewardedDuration;
            CloseButton.SetActive(true);
            // Taken from the client, not worked out from the time. Tick marks the advertisement as
            // watched before it calls Refresh, so bar and message finish in the same step.
            bool earned = client.RewardEarned;
            // Rounded up, so 1.2 of 5 seconds leaves 3.8 and reads 4, and 0 appears only once the
            // time is up. The lower limit of 0 holds the count there while the card stays open.
            int left = (int)MathF.Ceiling(MathF.Max(0f, client.RewardedDuration - shownFor));
            // Runs each frame step, so the text is rebuilt only when the count or the earned state
            // differs.
            if (earned == _shownEarned && left == _shownCount) return;
            _shownEarned = earned;
            _shownCount = left;
            Status.Content = earned ? "Reward earned! Close to collect it." : "Reward in " + left.ToString(CultureInfo.InvariantCulture);
            return;
        }

        // The same comparison as the client's CanClose, so the button appears just when
        // RequestClose would accept it. Keep the two alike.
        bool closable = shownFor >= client.InterstitialCloseDelay;
        CloseButton.SetActive(closable);
        int wait = (int)MathF.Ceiling(MathF.Max(0f, client.InterstitialCloseDelay - shownFor));
        // The count alone is enough here, as it reaches 0 exactly when the card becomes closable.
        if (wait == _shownCount) return;
        _shownCount = wait;
        Status.Content = closable ? "Thanks for watching!" : "You can close this ad in " + wait.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Both anchors sit on one point, so SizeDelta is the node's actual size and the position is
    /// the pivot's offset from that point. The picture, hung from the top edge at -130 and 640
    /// tall, ends 770 below it, 30 above the title at -800.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Image AddImage(RectTransform rt, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }

    private static Text AddText(RectTransform rt, string content, float size, Color color, bool bold)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
