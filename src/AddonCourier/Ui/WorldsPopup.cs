using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Localization;
using AddonCourier.Engine.Rendering;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.Platform.Worlds;
using AddonCourier.Text;

namespace AddonCourier.Ui;

/// <summary>
/// Over the result of an install into a game folder: the list of the folder's worlds, one choice
/// per world (<c>worldChoice0</c>, ...) by its name, when it was last played and its picture,
/// newest first; or the question whether to take the addon out (<see cref="removeConfirmBtn"/>).
/// Its close button cancels either and the result takes touches again; an answer goes to the flow.
/// </summary>
public sealed class WorldsPopup : BasePopup
{
    /// <summary>A world picture larger than this is not read (the game writes small ones).</summary>
    private const long MaxIconBytes = 2 * 1024 * 1024;

    /// <summary>Configured: the list of worlds, with its heading.</summary>
    internal GameObject listPanel = null!;

    /// <summary>Configured: the column the world choices go in, and its scroll view.</summary>
    internal GameObject choicesColumn = null!;

    internal ScrollView choicesScroll = null!;

    /// <summary>Configured: makes one world choice (its parent, object name, text and picture) in the look of the app.</summary>
    internal Func<GameObject, string, string, Texture?, Button> makeChoice = null!;

    /// <summary>Configured: the question before a removal, its text and its answer.</summary>
    internal GameObject confirmPanel = null!;

    internal LocalizedLabel confirmText = null!;

    internal Button removeConfirmBtn = null!;

    /// <summary>Configured: the title, which names what is asked.</summary>
    internal LocalizedLabel title = null!;

    /// <summary>Configured: the card, and its height with the list and with the question; where the title and the cancel stand from its edges.</summary>
    internal RectTransform? card;

    internal float listHeight;

    internal float questionHeight;

    internal float titleBelowTop;

    internal float closeAboveBottom;

    private readonly List<Button> choices = [];
    private InstallFlow? flow;
    private GameFolder? folder;

    /// <summary>The worlds the list offers now.</summary>
    public IReadOnlyList<GameWorld> Worlds { get; private set; } = [];

    public override void OnCloseEvent()
    {
        base.OnCloseEvent();
        AppCore.Instance!.WindowsManager.HideWorldsPopup(backToResult: true);
    }

    /// <summary>Fills the list with the worlds of <paramref name="from"/>; a choice turns the addon on in it through <paramref name="owner"/>.</summary>
    public void OfferWorlds(InstallFlow? owner, GameFolder from, IReadOnlyList<GameWorld> worlds)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(worlds);
        flow = owner;
        folder = from;
        Worlds = worlds;
        title.PhraseName = "world_title";
        Fit(listHeight);
        listPanel.SetActive(true);
        confirmPanel.SetActive(false);
        foreach (var old in choices)
        {
            old.OnClick.RemoveAllListeners();
            old.GameObject.Destroy();
        }

        choices.Clear();
        var loader = World.GetService<ITextureLoader>();
        for (var i = 0; i < worlds.Count; i++)
        {
            var world = worlds[i];
            var choice = makeChoice(choicesColumn, $"worldChoice{i}", GameInstallText.WorldChoice(world, Phrase), Icon(loader, world));
            choice.OnClick.AddListener(() => Activate(world));
            choices.Add(choice);
        }

        choicesScroll.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Asks whether to take the addon out of <paramref name="from"/>; the answer goes to <paramref name="owner"/>.</summary>
    public void AskRemove(InstallFlow? owner, GameFolder from)
    {
        ArgumentNullException.ThrowIfNull(from);
        flow = owner;
        folder = from;
        title.PhraseName = "remove_title";
        Fit(questionHeight);
        listPanel.SetActive(false);
        confirmPanel.SetActive(true);
        confirmText.SetArg(from.Label, 0);
    }

    protected override void Awake()
    {
        base.Awake();
        removeConfirmBtn.OnClick.AddListener(OnRemoveConfirmed);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        removeConfirmBtn.OnClick.RemoveAllListeners();
    }

    private void Fit(float height)
    {
        if (card is null)
        {
            return;
        }

        card.SetHeight(height);
        var titleRect = title.GameObject.Rect;
        titleRect.LocalPosition = titleRect.LocalPosition with { Y = (height / 2) - titleBelowTop };
        if (closeButton is not null)
        {
            closeButton.Rect.LocalPosition = closeButton.Rect.LocalPosition with { Y = closeAboveBottom - (height / 2) };
        }
    }

    // The world's own picture where the loader can read it; none for a missing, unreadable or oversized one.
    private static Texture? Icon(ITextureLoader? loader, GameWorld world)
    {
        try
        {
            return loader is not null && world.IconPath is { } path && new FileInfo(path).Length <= MaxIconBytes ? loader.LoadFile(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    private void Activate(GameWorld world) => Answer((owner, at) => owner.ActivateIn(at, world));

    private void OnRemoveConfirmed() => Answer((owner, at) => owner.RemoveFrom(at));

    // An answer ends the popup and goes to the flow; with no flow (the screen tour) the result takes touches again.
    private void Answer(Action<InstallFlow, GameFolder> step)
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        var owner = flow;
        AppCore.Instance.WindowsManager.HideWorldsPopup(backToResult: owner is null);
        if (owner is not null && folder is not null)
        {
            step(owner, folder);
        }
    }

    private string Phrase(string name) => World.GetService<LocalizationManager>()?.GetTextOrEnglish(name) ?? name;
}
