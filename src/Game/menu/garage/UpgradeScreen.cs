/*
 * Builds the upgrade screen: a panel with the vehicle, a row for each of four upgrade slots, and
 * buttons to drive or go back. The rows handle levels and prices themselves once they are
 * initialized. That is done by the nested UpgradeView, which sits on the root and runs each row's
 * Init whenever the screen is enabled. While the screen is shown, UpgradeView also polls the
 * selected vehicle and its livery, and requests a new preview picture when either changes.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;
using Styles;
using UI.Previews;

/// <summary>The upgrade screen: the chosen vehicle, its four upgrade rows, and the way on into the run.</summary>
public sealed class UpgradeScreen : IMenuScreen
{
    public string Name => MenuScreens.Upgrade;

    public GameObject Build(MenuScript menu, RectTransform parent)
    {
        var root = UiFactory.CreateRect("Upgrade", parent.Transform);
        root.Stretch();
        var title = UiFactory.Label(root.Transform, Localization.GetUppercasedText("garage.upgrades"), UiTheme.TitleSize, UiTheme.OnColor, TextAnchor.MiddleCenter, FontStyle.Bold, "title");
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(900, 80), new Vector2(0.5f, 0));
        title.ShadowColor = UiTheme.TextShadow;
        title.ShadowOffset = new Vector2(0, 3);

        var showcase = UiFactory.Panel(root.Transform, "vehicle", UiTheme.Panel.WithAlpha(0.94f));
        showcase.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-600, -20), new Vector2(620, 640), new Vector2(0.5f, 0.5f));
        var name = UiFactory.Label(showcase.Transform, "", UiTheme.HeadingSize, UiTheme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, "name");
        name.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 56), new Vector2(0.5f, 0));
        var picture = UiFactory.CreateRect("picture", showcase.Transform);
        picture.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(560, 380));
        var image = picture.GameObject.AddComponent<Image>();
        // Stays transparent until a preview arrives, so no blank white box shows while the picture
        // is being made.
        image.Color = Color.Clear;
        image.PreserveAspect = true;

        var rows = UiFactory.CreateRect("rows", root.Transform);
        rows.Place(new Vector2(0.5f, 0.5f), new Vector2(340, -20), new Vector2(1100, 660));
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 20;
        // The layout leaves the size to the rows, which set 1100 by 150 themselves. Four rows and
        // three gaps of 20 make 660, the height of this area.
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = false;
        for (var i = 0; i < 4; i++)
        {
            // The loop number becomes the row's slot, used both to look up the vehicle's part and
            // to read and change its levels.
            var row = UpgradeScript.Create(rows.Transform, i);
            // The tutorial's engine and front-drive steps are the first and the last slot's buttons.
            if (i is 0 or 3)
            {
                // The mark sits on the button itself, so TutorialMark.Find misses it while the row
                // hides that button.
                TutorialMark.Mark(row.upgradeButton!.GameObject, i == 0 ? TutorialMark.UpgradeSpeed : TutorialMark.UpgradePower);
            }
        }

        var bar = UiFactory.CreateRect("actions", root.Transform);
        bar.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(1200, 100), new Vector2(0.5f, 1));
        var drive = UiFactory.Button(bar.Transform, Localization.GetUppercasedText("garage.drive"), menu.StartGame, ButtonStyle.Primary, "drive");
        drive.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(380, 96), new Vector2(1, 0.5f));
        var back = UiFactory.Button(bar.Transform, Localization.GetUppercasedText("back"), () => menu.Navigate(MenuScreens.Garage), ButtonStyle.Plain, "back");
        back.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 96), new Vector2(0, 0.5f));

        TutorialMark.Mark(root.GameObject, TutorialMark.Upgrades);
        TutorialMark.Mark(drive.GameObject, TutorialMark.Play);
        // Added after the rows exist, because its OnEnable searches the children for them.
        var view = root.GameObject.AddComponent<UpgradeView>();
        view.nameText = name;
        view.picture = image;
        view.drive = drive;
        return root.GameObject;
    }

    /// <summary>Keeps the upgrade screen's vehicle name and picture in step with the selected vehicle.</summary>
    private sealed class UpgradeView : Behaviour
    {
        public Text? nameText;
        public Image? picture;
        public Button? drive;
        /// <summary>
        /// The vehicle and livery shown last, joined into one key, so that Update does its work
        /// once per change and not each frame.
        /// </summary>
        private string? shown;

        protected override void OnEnable()
        {
            foreach (var row in GameObject.GetComponentsInChildren<UpgradeScript>(includeInactive: true))
            {
                // A row keeps the vehicle it was given, so another choice in the garage reaches it
                // through this call. Init also catches up on state changes the row missed while it
                // was disabled.
                row.Init();
            }
            // OnEnable may run as soon as the component is added, before Build has assigned the
            // button; the focus is then left alone.
            if (drive is not null)
            {
                EventSystem.Current.SetSelectedGameObject(drive.GameObject);
            }
        }

        protected override void Update()
        {
            var vehicle = GameManager.Initialized ? GameManager.vehicle : null;
            if (vehicle is null || nameText is null || picture is null)
            {
                return;
            }
            // Resolve turns the stored livery into the one to show for this vehicle. Without a
            // livery list the result is null and the key ends in a bare slash.
            var livery = VehicleLivery.LoadList(vehicle.identifier)?.Resolve(GameManager.GetLivery(vehicle.identifier));
            var key = vehicle.identifier + "/" + livery;
            if (key == shown)
            {
                return;
            }
            // Set before the request, so waiting for a picture, or getting none, doesn't start the
            // same request again in the next frame.
            shown = key;
            nameText.Content = Localization.GetUppercasedText("vehicle." + vehicle.identifier);
            if (livery is not null && VehicleLivery.Load(vehicle.identifier, livery) is { } style)
            {
                var target = picture;
                PreviewManager.Instance.RequestPreview(style, StyleButton.PixelSize(target), sprite =>
                {
                    // The answer may come after the screen is gone, hence the check on the image.
                    // Without a sprite the earlier picture, or the transparent image, stays.
                    if (target != null && sprite is not null)
                    {
                        target.Sprite = sprite;
                        target.Color = Color.White;
                    }
                });
            }
        }
    }
}
