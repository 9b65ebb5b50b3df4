/*
 * Drives CameraScreenshot through capture, encoding and decoding, and checks the result or the
 * logged message at each stage. Rig builds a component wired to its own camera, and Await runs
 * frames until the capture task ends, since the test itself has to turn the frames. The captured
 * texture then goes through SaveTextureToFile and back through LoadTextureFromBytes. Tests that
 * await a capture take MainThread.Use first, and those that check messages start CaptureLog before
 * the call that should log.
 */
using Engine;
using TestSupport;

namespace Game.Tests.building.saves;

public class CameraScreenshotTests : GameFixture
{
    static (CameraScreenshot shot, Camera cam) Rig()
    {
        // The three channels differ, so a round trip that swapped red and blue would show up
        // wherever the background is compared.
        var cam = new GameObject("Player Camera").AddComponent<Camera>();
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f);
        var shot = new GameObject("Shots").AddComponent<CameraScreenshot>();
        shot.cam = cam;
        return (shot, cam);
    }

    /// <summary>
    /// Runs at most ten frames, so a capture that hangs cannot loop here forever. The task goes to
    /// ResultOf whether or not it finished in that time.
    /// </summary>
    static T Await<T>(Task<T> task)
    {
        for (int i = 0; i < 10 && !task.IsCompleted; i++) Runtime.Frame();
        return MainThread.ResultOf(task);
    }

    [Fact]
    public void The_capture_leaves_out_the_ui_layer_and_restores_the_mask_afterwards()
    {
        using var _ = MainThread.Use();
        var (shot, cam) = Rig();
        cam.cullingMask = -1;
        int? maskWhileRendering = null;
        // The ??= keeps the mask of the first rendered frame. Later frames may run after the mask
        // is restored and must not overwrite it.
        RenderPipeline.endFrameRendering += () => maskWhileRendering ??= cam.cullingMask;
        var texture = Await(shot.CaptureScreenshotWithoutUIAsync(316, 181));
        Assert.Equal((316, 181), (texture!.width, texture.height));
        // A mask of -1 has every layer bit set, so a zero at the UI bit can come only from the
        // capture clearing it.
        Assert.Equal(0, maskWhileRendering!.Value & (1 << LayerMask.NameToLayer("UI")));
        Assert.Equal(-1, cam.cullingMask);
    }

    [Fact]
    public void A_disabled_camera_gives_a_picture_and_stays_disabled()
    {
        using var _ = MainThread.Use();
        var (shot, cam) = Rig();
        cam.enabled = false;
        var log = CaptureLog();
        Assert.NotNull(Await(shot.CaptureScreenshotWithoutUIAsync(316, 181)));
        Assert.False(cam.enabled);
        Assert.Contains(log, l => l.Message == "Камера выключена. Временно включаем для рендеринга.");
    }

    [Fact]
    public void No_camera_gives_none_with_its_error()
    {
        using var _ = MainThread.Use();
        var (shot, _) = Rig();
        shot.cam = null;
        var log = CaptureLog();
        Assert.Null(Await(shot.CaptureScreenshotWithoutUIAsync(316, 181)));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message == "Камера не передана или равна null!");
    }

    [Fact]
    public void A_png_of_the_thumbnail_decodes_back_to_its_size_and_pixels()
    {
        using var _ = MainThread.Use();
        var (shot, _) = Rig();
        var texture = Await(shot.CaptureScreenshotWithoutUIAsync(316, 181))!;
        var png = shot.SaveTextureToFile(texture, usePNG: true)!;
        Assert.True(_Game.Scripts.SaveSystem.ThumbnailCheck.IsAcceptable(png));
        var back = shot.LoadTextureFromBytes(png)!;
        Assert.Equal((316, 181), (back.width, back.height));
        Assert.Equal(texture.GetPixel(10, 10), back.GetPixel(10, 10));
    }

    /// <summary>
    /// Null and empty input share one message, while bytes that fail to decode have another. The
    /// third row begins with the PNG signature, which shows that a right header alone is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(null, "Массив байтов пуст или равен null!")]
    [InlineData(new byte[0], "Массив байтов пуст или равен null!")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 }, "Не удалось загрузить текстуру из массива байтов!")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, "Не удалось загрузить текстуру из массива байтов!")]
    public void Bytes_that_are_no_picture_give_none_with_their_error(byte[]? bytes, string error)
    {
        var (shot, _) = Rig();
        var log = CaptureLog();
        Assert.Null(shot.LoadTextureFromBytes(bytes));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message == error);
    }

    [Fact]
    public void A_jpeg_of_the_thumbnail_decodes_back_but_is_no_slot_picture()
    {
        using var _ = MainThread.Use();
        var (shot, _) = Rig();
        var texture = Await(shot.CaptureScreenshotWithoutUIAsync(316, 181))!;
        var jpg = shot.SaveTextureToFile(texture, usePNG: false)!;
        // These three bytes open a JPEG stream, so the flag really switched the format.
        Assert.Equal(new byte[] { 0xFF, 0xD8, 0xFF }, jpg[..3]);
        // Slot records hold PNG only.
        Assert.False(_Game.Scripts.SaveSystem.ThumbnailCheck.IsAcceptable(jpg));
        var back = shot.LoadTextureFromBytes(jpg)!;
        Assert.Equal((316, 181), (back.width, back.height));
        Color want = texture.GetPixel(10, 10), got = back.GetPixel(10, 10);
        // JPEG is lossy, so the exact comparison used for PNG would fail here. The three channel
        // differences may add up to 9 steps, for example 3 in each.
        Assert.InRange(System.Math.Abs(want.R8 - got.R8) + System.Math.Abs(want.G8 - got.G8) + System.Math.Abs(want.B8 - got.B8), 0, 9);
    }

    [Fact]
    public void A_missing_texture_is_logged_and_gives_none()
    {
        var (shot, _) = Rig();
        var log = CaptureLog();
        Assert.Null(shot.SaveTextureToFile(null, true));
        Assert.Null(shot.SaveTextureToFile(null, false));
        // One error for each call: the null check applies to both formats.
        Assert.Equal(2, log.Count(l => l.Level == LogLevel.Error && l.Message == "Текстура равна null!"));
    }
}
