/*
 * Draws the host's layer through a real, hidden window and judges it by the pixels read back. The
 * constructor joins host, layer, window and facade, and hooks the layer in as the window's
 * overlay. A test then puts the host in some state by a popup, facade or layer call, and Frame
 * runs the window, saves the capture and returns it for sampling. Layout boxes count y from the
 * top while GetPixel32 counts it from the bottom, so a y taken from a box has to be turned over
 * before a pixel is read.
 */
using Ky.App.Shell;
using Ky.Desktop.Host;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;

namespace Ky.Desktop.Tests.Host;

/// <summary>
/// The host's layer drawn in a window above the module's frame: a dialog, the loading overlay and the
/// panel, read back from the window. The pictures are kept in the temporary folder's "ky-host-shots".
/// </summary>
public sealed class HostLayerPictureTests : IClassFixture<LeftoverCheck>, IDisposable
{
    /// <summary>
    /// The colour counted to measure both the dialog's confirm button and the filled part of the
    /// loading bar, so the ranges in those tests depend on it.
    /// </summary>
    private static readonly Color32 s_accent = new(38, 120, 230, 255);
    private readonly HeadlessRunner _runner = new();
    /// <summary>
    /// A new folder for each test, since xUnit builds the class anew per test. The album therefore
    /// holds just the pictures its own test writes.
    /// </summary>
    private readonly string _photos = Directory.CreateTempSubdirectory("ky-album").FullName;
    private readonly DesktopHost _host;
    private readonly HostLayer _layer;
    private readonly RaylibWindow _window;
    private readonly FacadeLib _facade;

    public HostLayerPictureTests()
    {
        _host = new DesktopHost(null, _photos, Path.GetTempPath());
        // The part before the dot becomes the message's call, so "OpenScene.Doll" gives
        // "OpenScene". The panel test counts on there being four of them.
        List<CannedMessage> messages = [.. new[] { "OpenScene.Doll", "OpenScene.Knead", "UpdateScene.PrintPreview", "CloseScene.Doll" }.Select(n => new CannedMessage(n, n.Split('.')[0], "{}"))];
        _layer = new HostLayer(_host, messages);
        _window = RaylibWindow.Open(new WindowOptions(Hidden: true));
        _window.DrawOverlay = _layer.Draw;
        // The bridge is static and shared by the whole process, so each test puts its own host
        // there, and does so before the facade component is created.
        FacadeLib.hostBridge = _host;
        _facade = new SceneObject("Facade").AddComponent<FacadeLib>();
        _window.RunFrame();
    }

    /// <summary>
    /// The layer goes before the window it draws in, and the photo folder last, once the host and
    /// layer that were given it are done.
    /// </summary>
    public void Dispose()
    {
        _layer.Dispose();
        _window.Dispose();
        _runner.Dispose();
        Directory.Delete(_photos, recursive: true);
    }

    [DisplayFact]
    public void A_message_dialog_is_a_light_card_with_its_confirm_button_over_the_dimmed_frame()
    {
        PopupsFacede.ShowMsgPopups("Leave the pot?", "Your changes are lost when you leave now. Save them first to keep them.", true, true, false, null, null);
        Texture2D picture = Frame("dialog.png");

        // Five pixels in from the corner is well outside the card, so this reads the module's
        // frame as the layer has darkened it.
        Color32 corner = picture.GetPixel32(5, 5);
        Assert.True(corner.R < 25 && corner.G < 25 && corner.B < 25, $"the frame around is dimmed: {corner}");
        // The card's margin, left of the text.
        Box card = new HostLayout(picture.Width, picture.Height).DialogBox(_host.Dialog!);
        // Half the height is the same row from the top or the bottom, so this y needs no turning
        // over.
        Color32 margin = picture.GetPixel32((int)card.X + 10, picture.Height / 2);
        Assert.True(margin.R > 240 && margin.G > 240 && margin.B > 240, $"the card is light: {margin}");
        // Too few accent pixels would mean that the button is missing, too many that its colour
        // has spread beyond it.
        Assert.InRange(Count(picture, s_accent), 2000, 8000);
    }

    [DisplayFact]
    public void A_dialog_in_Chinese_is_drawn_in_the_system_font_and_wraps_inside_its_card()
    {
        PopupsFacede.ShowMsgPopups("初始化失败", "3D组件初始化失败，请检查网络连接后重新打开，或者联系客服获取帮助。", false, true, false, null, null);
        Texture2D picture = Frame("dialog-chinese.png");

        // Dark ink on the card, in the text's rows: the characters are drawn, not left out.
        Box card = new HostLayout(picture.Width, picture.Height).DialogBox(_host.Dialog!);
        int ink = 0;
        // The top 15 and bottom 70 rows of the card are left out, so that what is drawn at its
        // edges does not count as text.
        for (int y = (int)card.Y + 15; y < (int)(card.Y + card.H) - 70; y++)
        {
            for (int x = (int)card.X; x < (int)(card.X + card.W); x++)
            {
                // Turns the row over: y = 0 at the top of the layout is row Height - 1 of the
                // picture.
                Color32 p = picture.GetPixel32(x, picture.Height - 1 - y);
                ink += p.R < 90 && p.G < 90 && p.B < 90 ? 1 : 0;
            }
        }

        Assert.True(ink > 1500, $"{ink} dark pixels of text");
    }

    [DisplayFact]
    public void The_album_shows_the_folders_pictures_as_thumbnails()
    {
        var red = new Texture2D(64, 48);
        red.SetPixels32([.. Enumerable.Repeat(new Color32(230, 30, 40, 255), 64 * 48)]);
        File.WriteAllBytes(Path.Combine(_photos, "red.png"), red.EncodeToPng());
        File.WriteAllBytes(Path.Combine(_photos, "red2.png"), red.EncodeToPng());
        _facade.OnPhotoAlbums("{}", null);

        int reds = Count(Frame("album.png"), new Color32(230, 30, 40, 255));

        // Two cells of 120 pixels, each picture fitted in keeping its shape (120 x 90).
        Assert.InRange(reds, 2 * 118 * 88, 2 * 120 * 90);
    }

    [DisplayFact]
    public void The_loading_overlay_fills_its_bar_as_far_as_the_progress()
    {
        PopupsFacede.ShowLodingPopups(true, 0.25f, 1, true);
        int quarter = Count(Frame("loading-25.png"), s_accent);
        PopupsFacede.ShowLodingPopups(true, 0.75f, 1, true);
        int threeQuarters = Count(Frame("loading-75.png"), s_accent);

        Assert.InRange(quarter, 600, 1800);
        // Three times the progress should fill three times the bar. The cast keeps the fraction,
        // which a whole-number division would drop, and the range leaves room for the bar's edges.
        Assert.InRange(threeQuarters / (double)quarter, 2.6, 3.4);
    }

    [DisplayFact]
    public void The_panel_lists_the_messages_on_the_left_with_the_status_line_along_the_bottom()
    {
        _layer.PanelOpen = true;
        _facade.OnSystemShake();
        Texture2D picture = Frame("panel.png");

        Color32 panel = picture.GetPixel32(picture.Width / 2, picture.Height / 2);
        // Ten pixels from the right edge must differ from the middle, which shows that the panel
        // does not reach across the window.
        Color32 right = picture.GetPixel32(picture.Width - 10, picture.Height / 2);
        Assert.True(panel.R < 30 && panel.B < 36, $"the panel is dark: {panel}");
        Assert.NotEqual(panel, right);
        Assert.Equal("host <- systemShake", _host.Status);

        // Rows: a lighter band per message, from the top.
        int rows = Enumerable.Range(0, picture.Height).Select(y => picture.GetPixel32(300, picture.Height - 1 - y)).Count(p => p.R is > 45 and < 55 && p.G is > 50 and < 58);
        Assert.InRange(rows, 4 * 20, 4 * 26);
    }

    private Texture2D Frame(string name)
    {
        _host.BeginFrame(Time.FrameCount);
        // This frame gives what the test changed time to take effect; the next one is captured.
        _window.RunFrame();
        Texture2D picture = _window.RunFrameAndCapture();
        string folder = Path.Combine(Path.GetTempPath(), "ky-host-shots");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), picture.EncodeToPng());
        return picture;
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and ignores alpha. Against the accent (38,
    /// 120, 230), a pixel (42, 124, 233) differs by 11 and counts, while (42, 124, 234) differs by
    /// 12 and does not.
    /// </summary>
    private static int Count(Texture2D picture, Color32 colour) =>
        picture.GetPixels32().Count(p => Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < 12);
}
