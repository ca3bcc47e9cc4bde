/*
 * Loads the widget gallery at three screen shapes and checks that it draws its title, keeps its
 * cards on screen, and opens and closes its dialog by clicks. Objects are found by name and child
 * index, so renaming or reordering them in the gallery breaks the test.
 */
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

public class UiGalleryTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Gallery_builds_without_errors_and_its_dialog_opens_and_closes(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level >= LogLevel.Error)
            {
                errors.Add(message);
            }
        }
        // The event is static, so the handler is removed in the finally block even when an
        // assertion throws.
        Debug.MessageLogged += OnLog;
        try
        {
            UiGallery.Register();
            SceneManager.LoadScene(UiGallery.SceneName);
            ui.Frames(10);

            var list = Assert.Single(UiFrame.DrawLists);
            Assert.Contains(list.Commands, c => c.Kind == UiCommandKind.Text && c.Text == "Widget Gallery");
            var cards = GameObject.Find("Cards")!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(cards.X >= 0 && cards.XMax <= width && cards.Y >= 0 && cards.YMax <= height, $"cards {cards} should fit a {width}×{height} screen");

            var dialogButton = GameObject.Find("Pair")!.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!;
            ui.Click(dialogButton.ScreenRect.Center);
            // Gives the dialog time to open before the position of its button is read.
            ui.Frames(30);
            var overlay = GameObject.Find("Dialog Overlay");
            Assert.NotNull(overlay);
            var convert = overlay!.Transform.Find("Dialog")!.Find("Buttons")!.GetChild(1).GameObject.GetComponent<RectTransform>()!;
            ui.Click(convert.ScreenRect.Center);
            ui.Frames(30);

            // The reference was taken while the dialog was open; closing deactivates the overlay.
            Assert.False(overlay.ActiveSelf);
            Assert.Empty(errors);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }
}
