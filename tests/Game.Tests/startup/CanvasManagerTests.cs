/*
 * Drives the shell that outlives scene loads: its info, announcement, confirm and error popups,
 * its loading screen and logout. The constructor registers three small scenes and loads the
 * splash, which creates the shell from its template. The city scene holds only a marker, while the
 * arena scene creates a session owner, so a test picks its scene by whether it needs an owner.
 * Timed checks advance the host in frames of 0.05 s and compare against the engine clock.
 */
using Engine;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.startup;
using Object = Engine.Object;

namespace Game.Tests.startup;

[Collection("Game")]
public class CanvasManagerTests
{
    readonly HeadlessHost host = HeadlessHost.Create(0.05f);
    readonly CanvasManager shell;

    public CanvasManagerTests()
    {
        // The template must be registered before the splash loads, because loading that scene
        // looks it up.
        CanvasManagerTemplate.Register();
        SceneManager.Register(CanvasManager.SceneSplash, 0, _ => Object.Instantiate(Templates.Get(CanvasManagerTemplate.Name)!));
        SceneManager.Register(CanvasManager.SceneCity, 5, _ => new GameObject("city marker"));
        SceneManager.Register(CanvasManager.SceneArena, 6, _ => new GameObject("DatabaseManager").AddComponent<DatabaseManager>());
        SceneManager.LoadScene(CanvasManager.SceneSplash);
        host.Step();
        shell = CanvasManager.instance!;
    }

    /// <summary>
    /// Runs until the given number of seconds after start. The small tolerance absorbs rounding in
    /// the summed frame times, which could otherwise cost one extra frame.
    /// </summary>
    void RunTo(double start, double seconds) => host.RunUntil(() => Time.timeAsDouble >= start + seconds - 1e-6);

    /// <summary>
    /// The time-out compares texts, not showings. The second text, shown at 1 s for 5 s, goes at 6
    /// s. The repeated text would last until 3 s by its own timer, but the first timer finds its
    /// text still there and hides it at 2 s.
    /// </summary>
    [Theory]
    // A first text for 2 s, then at 1 s a second text: its own time-out alone hides it.
    [InlineData("second", 5f, 5.9, 6.1)]
    // The same text again at 1 s: the first showing's time-out hides it.
    [InlineData("first", 2f, 1.9, 2.1)]
    public void A_timed_info_hides_only_if_its_text_is_still_shown(string secondText, float secondTimer, double stillUp, double gone)
    {
        var start = Time.timeAsDouble;
        shell.ShowInfo("first", 2f);
        RunTo(start, 1);
        shell.ShowInfo(secondText, secondTimer);
        RunTo(start, stillUp);
        Assert.True(shell.infoUI!.activeSelf);
        Assert.Equal(secondText, shell.txtinfo!.text);
        RunTo(start, gone);
        Assert.False(shell.infoUI.activeSelf);
    }

    /// <summary>
    /// A text appears half a second after the call, and its time counts from then. A is up from 0.5
    /// s and would end at 2.5 s, but B has replaced it at 1.5 s, so B is still up at 2.7 s. B ends
    /// at 1.5 + 3 = 4.5 s.
    /// </summary>
    [Fact]
    public void A_later_announcement_replaces_the_text_after_half_a_second_and_the_earlier_time_out_leaves_it()
    {
        var start = Time.timeAsDouble;
        var banner = shell.txtannouncement!;
        shell.ShowAnouncement("A", 2f);
        RunTo(start, 0.4);
        Assert.False(banner.gameObject.activeSelf);
        RunTo(start, 1.0);
        Assert.Equal(("A", true), (banner.text, banner.gameObject.activeSelf));
        shell.ShowAnouncement("B", 3f);
        RunTo(start, 1.4);
        Assert.Equal("A", banner.text);
        RunTo(start, 2.7);
        Assert.Equal(("B", true), (banner.text, banner.gameObject.activeSelf));
        RunTo(start, 4.6);
        Assert.False(banner.gameObject.activeSelf);
    }

    /// <summary>
    /// The second call must drop the listener of the first, or one click would carry out both
    /// actions. The version with an icon uses its own line of the popup and hides the plain one.
    /// </summary>
    [Fact]
    public void The_confirm_popup_runs_only_the_last_callers_action_and_switches_its_lines()
    {
        var ran = new List<string>();
        shell.ShowPopupConfirm("Delete item?", b => b.onClick.AddListener(() => ran.Add("first")));
        var icon = Sprite.Icon("potion", "P", Color.red, Color.white);
        shell.ShowPopupConfirm("Clear All Notif", icon, b => b.onClick.AddListener(() => ran.Add("second")));
        host.Step();

        Assert.False(shell.txtpopupdelete!.transform.parent!.gameObject.activeSelf);
        Assert.True(shell.txtpopupdeleteimage!.transform.parent!.gameObject.activeSelf);
        Assert.Same(icon, shell.poupdeleteimage!.sprite);
        host.Click(shell.popupbtndelete!.GetComponent<RectTransform>()!);

        Assert.Equal(["second"], ran);
        Assert.False(shell.popupdelete!.activeSelf);
    }

    /// <summary>
    /// Showing the error twice must leave one listener on the button, otherwise a single click
    /// would ask to quit twice.
    /// </summary>
    [Fact]
    public void The_error_button_hides_the_popup_logs_and_quits_through_the_application_event_once()
    {
        var quits = 0;
        Application.QuitRequested += () => quits++;
        shell.ShowError("No Server Connection");
        shell.ShowError();
        host.Step();
        Assert.Equal(1, shell.btnerror!.onClick.listenerCount);

        host.Click(shell.btnerror.GetComponent<RectTransform>()!);

        Assert.Equal(1, quits);
        Assert.False(shell.errorUI!.activeSelf);
        Assert.Single(Log.Entries, e => e.message == "show error");
    }

    /// <summary>
    /// A load of 0.4 s in frames of 0.05 s gains 12.5 % per frame, shown as 12, 25, 38 and so on.
    /// Progress stops at 90 until the scene may activate, then one frame shows 100 with the city
    /// active. In the frame after that the loader is hidden and its text is back at 0.
    /// </summary>
    [Fact]
    public void The_loader_holds_activation_below_0_9_counts_up_and_hides_at_the_end_of_the_frame_it_is_done()
    {
        SceneManager.backgroundLoadSeconds = 0.4f;
        var frames = new List<string>();
        // Records what is visible at the moment a frame is drawn, so a change made later in that
        // frame shows up in the next entry.
        host.render = () => frames.Add($"{SceneManager.activeScene.name} {shell.txtloading!.text} {(shell.loadingbackgroundui!.gameObject.activeSelf ? "shown" : "hidden")}");

        shell.LoadSceneCity();
        Assert.Equal("0 %", shell.txtloading!.text);
        Assert.Contains(shell.loadingbackgroundui!.sprite, shell.bgimages);
        host.Step(6);

        Assert.Equal(
        [
            "Splash 0 % shown", "Splash 12 % shown", "Splash 25 % shown", "Splash 38 % shown", "Splash 50 % shown", "Splash 62 % shown",
        ], frames);
        frames.Clear();
        host.Step(5);
        Assert.Equal(
        [
            "Splash 75 % shown", "Splash 88 % shown", "Splash 90 % shown", "CityHall 100 % shown", "CityHall 0 % hidden",
        ], frames);
        Assert.Same(shell, CanvasManager.instance);
    }

    /// <summary>
    /// 12.5 goes down to 12 and 37.5 up to 38, which explains the uneven steps seen while loading.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 %")]
    [InlineData(12.5f, "12 %")]
    [InlineData(37.5f, "38 %")]
    [InlineData(90f, "90 %")]
    [InlineData(99.6f, "100 %")]
    public void Percentages_round_halves_to_the_even_neighbour(float value, string text) =>
        Assert.Equal(text, CanvasManager.Percent(value));

    /// <summary>
    /// Loading the splash again creates a second shell from the template. The older one must win,
    /// and its info panel being still open shows that it was neither replaced nor reset.
    /// </summary>
    [Fact]
    public void Logout_without_a_session_owner_loads_the_splash_and_the_splash_copy_of_the_shell_destroys_itself()
    {
        SceneManager.LoadScene(CanvasManager.SceneCity);
        host.Step();
        shell.ShowInfo("kept across loads");

        shell.Logout();
        host.Step(2);

        Assert.Equal(CanvasManager.SceneSplash, SceneManager.activeScene.name);
        Assert.Same(shell, CanvasManager.instance);
        Assert.Single(Object.FindObjectsByType<CanvasManager>());
        Assert.True(shell.infoUI!.activeSelf);
        Assert.Equal("V 1.00", shell.txtloadingversion!.text);
    }

    /// <summary>
    /// Clears the stored name, password and remember flag but keeps the guest name, so a guest can
    /// return to the same account.
    /// </summary>
    [Fact]
    public void Logout_forgets_the_login_and_destroys_the_session_owner()
    {
        SceneManager.LoadScene(CanvasManager.SceneArena);
        host.Step(2);
        var owner = DatabaseManager.instance!;
        owner.SetLoginRemember(true);
        owner.SetUsername("bob");
        owner.SetPassword("secret");
        PlayerPrefs.SetString("guestname", "guest7");

        shell.Logout();
        host.Step(2);

        Assert.False(owner.Exists());
        Assert.Equal(CanvasManager.SceneSplash, SceneManager.activeScene.name);
        // The default is true, so a false result proves that false was really stored and the key
        // is not just missing.
        Assert.False(PlayerPrefs.GetBool("remember", true));
        Assert.False(PlayerPrefs.HasKey("username"));
        Assert.False(CredentialStore.Has("pass"));
        Assert.Equal("guest7", PlayerPrefs.GetString("guestname"));
    }

    /// <summary>
    /// Without a session owner the stored level 4 is ignored and the level stays 1. The arena load
    /// creates the owner, which still counts in the city load that follows.
    /// </summary>
    [Fact]
    public void Every_scene_load_applies_the_stored_quality_level_where_the_session_owner_exists()
    {
        PlayerPrefs.SetInt("qualitylevel", 4);
        SceneManager.LoadScene(CanvasManager.SceneCity);
        host.Step();
        Assert.Equal(1, QualitySettings.GetQualityLevel());

        SceneManager.LoadScene(CanvasManager.SceneArena);
        host.Step(2);
        // Moves the level away from 4, so that the next check can only pass if the city load
        // applied it again.
        QualitySettings.SetQualityLevel(0);
        SceneManager.LoadScene(CanvasManager.SceneCity);
        host.Step();
        Assert.Equal(4, QualitySettings.GetQualityLevel());
    }
}
