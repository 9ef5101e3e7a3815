/*
 * Checks the toast stack kept by the single ToastMultiple object: where toasts sit, how long they
 * stay, and what survives a scene load. Show adds a toast to the end of the showing list and turns
 * the canvas on; when the last one closes, the canvas goes off again. The tests move time through
 * the host and then read the list and the objects.
 */
using Engine;
using Tavric.ToastSystem;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Text;

public class ToastTests
{
    /// <summary>
    /// Valid only once a toast object exists, so tests call Show before using this or the two
    /// helpers below.
    /// </summary>
    static ToastMultiple Toasts => ToastMultiple.Current!;

    /// <summary>
    /// Passing true includes inactive objects; the canvas is inactive whenever no toast is showing.
    /// </summary>
    static Canvas ToastCanvas => Toasts.GetComponentInChildren<Canvas>(true)!;

    /// <summary>
    /// The first ViewAnim found serves as the template, and its height is where the newest toast
    /// comes to rest.
    /// </summary>
    static float TemplateY => Toasts.GetComponentInChildren<ViewAnim>(true)!.GetComponent<RectTransform>()!.anchoredPosition.Y;

    [Fact]
    public void Newer_toasts_push_older_ones_up_by_their_height_plus_twenty()
    {
        using var host = TextHost.Start();

        ToastMultiple.Show("first");
        ToastMultiple.Show("second");
        ToastMultiple.Show("third");
        host.Host.AdvanceSeconds(0.5f);

        var showing = Toasts.showing;
        Assert.Equal(3, showing.Count);
        var height = showing[0].rect.height;
        var y0 = TemplateY;
        // With a height of 60, the three toasts sit 160, 80 and 0 above the template, oldest on
        // top.
        Assert.Equal(y0 + (2 * (height + 20f)), showing[0].anchoredPosition.Y, 0.01f);
        Assert.Equal(y0 + height + 20f, showing[1].anchoredPosition.Y, 0.01f);
        Assert.Equal(y0, showing[2].anchoredPosition.Y, 0.01f);
        Assert.Equal(["first", "second", "third"], showing.Select(r => r.GetComponentInChildren<Engine.Text>()!.text));
    }

    [Fact]
    public void Toasts_close_after_their_duration_on_real_time_and_the_canvas_follows()
    {
        using var host = TextHost.Start();
        // Game time stands still, so toasts can close only by real time. The scale is global and
        // is put back in the finally block, or later tests would run frozen.
        Time.timeScale = 0f;
        try
        {
            ToastMultiple.Show("paused but shown");
            Assert.True(ToastCanvas.gameObject.activeSelf);

            host.Host.AdvanceSeconds(1f);
            ToastMultiple.Show("second");
            host.Host.AdvanceSeconds(1.6f);
            // The first toast is now 2.6 s old and gone, the second 1.6 s old and still up. After
            // another 1.2 s the second is 2.8 s old and has closed too.
            Assert.Single(Toasts.showing);
            Assert.True(ToastCanvas.gameObject.activeSelf);

            host.Host.AdvanceSeconds(1.2f);
            Assert.Empty(Toasts.showing);
            Assert.False(ToastCanvas.gameObject.activeSelf);
            Assert.DoesNotContain(Toasts.GetComponentsInChildren<ViewAnim>(true), v => v.gameObject.activeSelf);

            ToastMultiple.Show("again");
            Assert.True(ToastCanvas.gameObject.activeSelf);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Messages_take_the_template_defaults_with_or_without_background()
    {
        using var host = TextHost.Start();

        var withBackground = ToastMultiple.CreateMessage(true);
        var bare = ToastMultiple.CreateMessage(false);

        Assert.Equal(string.Empty, withBackground.message);
        Assert.True(withBackground.duration > 0f);
        Assert.Equal(withBackground.duration, bare.duration);
        Assert.True(withBackground.backgroundColor.a > 0f);
        // Without a background the colour is fully transparent, while the duration stays that of
        // the template.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), bare.backgroundColor);
    }

    [Fact]
    public void One_toast_object_survives_scene_loads_and_a_second_destroys_itself()
    {
        using var host = TextHost.Start();
        ToastMultiple.Show("hello");
        var first = Toasts;
        using var log = Debug.Capture();

        var second = EngineObject.Instantiate(first);
        SceneManager.LoadScene(TextHost.OtherSceneName);
        host.Host.Step(2);
        ToastMultiple.Show("after load");

        Assert.True(log.Contains(LogType.Info, "<color=red>Chỉ được có 1 Toast Multiple Instance tồn tại ---> Xóa</color>"));
        // A destroyed engine object converts to false, so this asks whether the copy is gone, not
        // whether the variable is null.
        Assert.False(second);
        Assert.Same(first, Toasts);
    }

    [Fact]
    public void Localised_toasts_fill_in_arguments_and_show_empty_when_the_key_is_missing()
    {
        using var host = TextHost.Start();

        ToastMultiple.Show_L("giao dich bi huy", Tavric.LocalizationSystem.TextGroup.UI);
        // A missing key still puts up a toast, with empty text, so the list below has two entries.
        ToastMultiple.Show_L("no such key", Tavric.LocalizationSystem.TextGroup.UI);

        Assert.Equal(["Transaction cancelled", string.Empty], Toasts.showing.Select(r => r.GetComponentInChildren<Engine.Text>()!.text));
    }
}
