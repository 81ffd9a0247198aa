using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Ui;
using AddonCourier.Install;
using AddonCourier.Platform.Games;
using AddonCourier.Text;

namespace AddonCourier.Ui;

/// <summary>
/// A prompt about installing Minecraft; its close button or its background closes it. When the
/// game's own data folder was found, it offers to install the addon straight into it instead:
/// <see cref="gameFolderInstallBtn"/> installs into the one folder found, or with several shows
/// one choice per folder, each by its label.
/// </summary>
public sealed class InstallMinecraftPopup : BasePopup
{
    /// <summary>Configured: the prompt's background, pressable.</summary>
    internal Button background = null!;

    /// <summary>Configured: the advice to install Minecraft, shown when no game folder was found.</summary>
    internal GameObject noGamePanel = null!;

    /// <summary>Configured: the offer to install into the game's folder.</summary>
    internal GameObject gamePanel = null!;

    /// <summary>Configured: the offer's text; names the folder when there is one.</summary>
    internal LocalizedLabel gameText = null!;

    /// <summary>Configured: installs into the folder found, or shows the choice of folders.</summary>
    internal Button gameFolderInstallBtn = null!;

    /// <summary>Configured: the choice of folders, with its heading; filled when the prompt is shown.</summary>
    internal GameObject choicesPanel = null!;

    /// <summary>Configured: the column the choices go in.</summary>
    internal GameObject choicesColumn = null!;

    /// <summary>Configured: makes one choice button (its parent, object name and text) in the look of the app.</summary>
    internal Func<GameObject, string, string, Button> makeChoice = null!;

    /// <summary>Configured: the prompt's card, as tall as what it shows.</summary>
    internal RectTransform? card;

    /// <summary>Configured: the card's height with the offer, and with the advice alone.</summary>
    internal float offerHeight;

    internal float adviceHeight;

    private readonly List<Button> choices = [];
    private IReadOnlyList<GameFolder> folders = [];
    private double offeredAt = double.NegativeInfinity;

    /// <summary>The install flow whose copy waits for a game folder, when the prompt is up for one.</summary>
    internal InstallFlow? Flow { get; set; }

    /// <summary>The game folders the prompt offers now.</summary>
    public IReadOnlyList<GameFolder> GameFolders => folders;

    public override void OnCloseEvent()
    {
        base.OnCloseEvent();
        AppCore.Instance!.WindowsManager.HideInstallMinecraftPopup();
    }

    /// <summary>Shows the advice to install Minecraft when <paramref name="found"/> is empty, otherwise the offer to install into its folders.</summary>
    public void OfferGameFolders(IReadOnlyList<GameFolder> found)
    {
        ArgumentNullException.ThrowIfNull(found);
        folders = found;
        offeredAt = World.Time;
        card?.SetHeight(found.Count == 0 ? adviceHeight : offerHeight);
        noGamePanel.SetActive(found.Count == 0);
        gamePanel.SetActive(found.Count > 0);
        choicesPanel.SetActive(false);
        gameFolderInstallBtn.GameObject.SetActive(true);
        gameText.GameObject.SetActive(true);
        gameText.PhraseName = found.Count == 1 ? "game_found_one" : "game_found_many";
        gameText.SetArg(found.Count == 1 ? found[0].Label : null, 0);

        foreach (var old in choices)
        {
            old.OnClick.RemoveAllListeners();
            old.GameObject.Destroy();
        }

        choices.Clear();
        var labels = GameInstallText.ChoiceLabels(found, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        for (var i = 0; i < found.Count && found.Count > 1; i++)
        {
            var folder = found[i];
            var choice = makeChoice(choicesColumn, $"gameFolderChoice{i}", labels[i]);
            choice.OnClick.AddListener(() =>
            {
                if (!IsLaterPressOfTheOpeningClick())
                {
                    InstallInto(folder);
                }
            });
            choices.Add(choice);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        background.OnClick.AddListener(OnBackgroundPressed);
        gameFolderInstallBtn.OnClick.AddListener(OnInstallPressed);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        background.OnClick.RemoveAllListeners();
        gameFolderInstallBtn.OnClick.RemoveAllListeners();
    }

    private void OnBackgroundPressed()
    {
        if (!IsLaterPressOfTheOpeningClick())
        {
            OnCloseEvent();
        }
    }

    // The offer comes up as soon as the working copy is made, which can be within a double click on
    // the install button: that click's second press is not an answer to the offer.
    private bool IsLaterPressOfTheOpeningClick() => RepeatedPress.Repeats(World, offeredAt, keys: false);

    private void OnInstallPressed()
    {
        if (IsLaterPressOfTheOpeningClick())
        {
            return;
        }

        if (folders.Count == 1)
        {
            InstallInto(folders[0]);
            return;
        }

        AppCore.Instance!.SoundsManager.PlayClick();
        gameFolderInstallBtn.GameObject.SetActive(false);
        gameText.GameObject.SetActive(false);
        choicesPanel.SetActive(true);
    }

    // The prompt gives way to the saving popup while the flow installs off the main thread; the
    // result popup then says what was installed where, or what went wrong.
    private void InstallInto(GameFolder folder)
    {
        AppCore.Instance!.SoundsManager.PlayClick();
        var flow = Flow;
        Flow = null;
        if (flow is null)
        {
            AppCore.Instance.WindowsManager.HideInstallMinecraftPopup();
            return;
        }

        flow.InstallInto(folder);
    }
}
