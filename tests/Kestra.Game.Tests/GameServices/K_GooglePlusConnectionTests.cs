/*
 * Exercises the sign-in prompt against a ManagerWorld, whose services start connecting on a tap
 * and settle when the world is stepped. OpenTitle builds a fresh prompt and button for one visit
 * to the title scene, so calling it twice in a test makes a second visit in the same world. What
 * lasts between visits is in the preferences: GPlusPrompt records that the prompt has opened, and
 * GPlusAutoLoad that later starts should sign in.
 */
using Kestra.Engine;
using Kestra.Services;
using Kestra.Game.Tests.Profile;
using Kestra.Game.GameServices;

namespace Kestra.Game.Tests.GameServices;

public sealed class K_GooglePlusConnectionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the failing sign-in test disposes it and puts another in its place;
    /// Dispose then releases whichever one is current.
    /// </summary>
    ManagerWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The prompt as the title scene makes it: its button set before it is created.</summary>
    (K_GooglePlusConnection Prompt, Button Button) OpenTitle()
    {
        using (_w.World.Enter())
        {
            var button = new SceneObject("SignIn").AddComponent<Button>();
            var holder = new SceneObject("GPlusPanel");
            // Kept inactive until the button, animator and controller are set, because activating
            // the holder starts the prompt, which needs them to decide what to show.
            holder.SetActive(false);
            var animator = holder.AddComponent<Animator>();
            var controller = new AnimatorController("Prompt").AddBool("IsShown");
            controller.AddLayer("Base").AddState("Closed", 1);
            animator.Controller = controller;
            var prompt = holder.AddComponent<K_GooglePlusConnection>();
            prompt.SignInButton = button;
            prompt.PromptAnimator = animator;
            holder.SetActive(true);
            return (prompt, button);
        }
    }

    static bool IsShown(K_GooglePlusConnection prompt) => prompt.PromptAnimator!.GetBool("IsShown");

    void Tap(Action action)
    {
        using (_w.World.Enter()) action();
    }

    [Fact]
    public void The_prompt_opens_by_itself_on_the_first_visit_only()
    {
        var (first, button) = OpenTitle();
        Assert.True(IsShown(first));
        Assert.Equal(1, _w.World.Prefs.GetInt("GPlusPrompt"));

        var (second, _) = OpenTitle();
        Assert.False(IsShown(second));
        Assert.True(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_sign_in_from_the_prompt_makes_later_starts_sign_in_and_hides_the_button()
    {
        var (prompt, button) = OpenTitle();

        // The second tap comes while the first sign-in is still under way and must neither reopen
        // the prompt nor disturb the connection. The preference stays 0 until the sign-in has
        // succeeded.
        Tap(prompt.OnButtonTap);
        Tap(prompt.OnButtonTap);
        Assert.False(IsShown(prompt));
        Assert.Equal(GameServicesConnectionState.Connecting, _w.Services.ConnectionState);
        Assert.Equal(0, _w.World.Prefs.GetInt("GPlusAutoLoad"));

        _w.World.Step();

        Assert.True(_w.Services.IsSignedIn);
        Assert.Equal(1, _w.World.Prefs.GetInt("GPlusAutoLoad"));
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_failed_sign_in_or_a_no_leaves_everything_as_it_was()
    {
        _w.Dispose();
        _w = new ManagerWorld(signInSucceeds: false);
        var (prompt, button) = OpenTitle();
        Tap(prompt.OnButtonTap);
        _w.World.Step();
        Assert.Equal(0, _w.World.Prefs.GetInt("GPlusAutoLoad"));
        Assert.True(button.SceneObject.ActiveSelf);

        var (again, _) = OpenTitle();
        Tap(again.OnButtonNo);
        Assert.False(IsShown(again));
        Assert.Equal(GameServicesConnectionState.Disconnected, _w.Services.ConnectionState);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_automatic_sign_in_or_a_connected_player_the_button_is_hidden_and_nothing_opens(bool autoLoad, bool connected)
    {
        if (autoLoad) _w.World.Prefs.SetInt("GPlusAutoLoad", 1);
        if (connected)
        {
            _w.Services.SignIn();
            _w.World.Step();
        }

        var (prompt, button) = OpenTitle();

        Assert.False(IsShown(prompt));
        Assert.False(button.SceneObject.ActiveSelf);
        // GPlusPrompt stays unwritten, so the one automatic opening is not used up by a visit on
        // which nothing was shown.
        Assert.False(_w.World.Prefs.HasKey("GPlusPrompt"));
    }

    [Fact]
    public void A_sign_in_asked_from_a_prompt_already_left_still_turns_on_automatic_sign_in()
    {
        var (prompt, _) = OpenTitle();
        Tap(prompt.OnButtonTap);
        // Destroyed after the tap but before the step, so the sign-in completes with the prompt
        // gone and still has to write the preference without logging an error.
        using (_w.World.Enter()) Component.DestroyImmediate(prompt.SceneObject);

        _w.World.Step();

        Assert.True(_w.Services.IsSignedIn);
        Assert.Equal(1, _w.World.Prefs.GetInt("GPlusAutoLoad"));
        Assert.Equal(0, _w.World.Log.ErrorCount);
    }
}
