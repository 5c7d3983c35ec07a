/*
 * Builds its own menu with a real UiSystem and scripted input, so each reward travels from a
 * pointer press through button, agent and provider to the store. One session plays three videos in
 * turn: money watched to the end, fuel left early, fuel watched to the end. Balances carry over
 * between them.
 */
using System.Numerics;
using Kayma.Game.Ads;
using Kayma.Game.Tests.Support;
using Kayma.Platform.Ads;
using Kayma.Platform.Engine;
using Kayma.Platform.Input;
using Kayma.Platform.Ui;

namespace Kayma.Game.Tests.Ads;

/// <summary>The menu's watch buttons as the player uses them: pointer presses through the UI, the video's own close button and keys.</summary>
public class WatchButtonTests
{
    [Fact]
    public void Money_and_fuel_buttons_pay_through_the_whole_chain_and_an_early_Esc_pays_nothing()
    {
        using var game = new GameFixture();
        var input = new ScriptedInput();
        var ui = new UiSystem(game.Engine) { ScreenSizeOverride = new Vector2(1920, 1080) };
        game.Engine.Input = input;
        game.Engine.Ui = ui;
        AdAgent.Install(game.Engine, new HouseAdProvider(new HouseAdOptions { LoadDelaySeconds = 0.5f }));
        game.Store.SetFloat("para", 1000f);
        game.Store.SetFloat("yakıtkayıt", 10f);
        game.Load("menü", _ =>
        {
            var canvas = UiFactory.Canvas(game.Engine, "Canvas");
            var money = UiFactory.Button(canvas.Transform, "paravideobutonu", "+250");
            money.Rect.Place(new(0.3f, 0.5f), new(300, 100));
            var fuel = UiFactory.Button(canvas.Transform, "yakıtvideobutonu", "+10L");
            fuel.Rect.Place(new(0.7f, 0.5f), new(300, 100));
            AdSceneParts.BindWatchButtons(AdSceneParts.AddRewardedVideos(), money, fuel);
            AdSceneParts.AddBanner();
        });

        // Press and release fall in separate frames so that the UI sees both. The centre is looked
        // up at each click, and a missing path throws at once.
        void Click(string path)
        {
            var at = ui.ScreenCenter(path) ?? throw new InvalidOperationException($"no {path}");
            input.PointerMove(at);
            input.PointerDown(at);
            game.Frames(1);
            input.PointerUp(at);
            game.Frames(1);
        }

        game.Frames(60);
        Click("Canvas/paravideobutonu");
        game.Frames(15 * 60);
        Click("AdVideo/Close");
        // The lookup can still return an object that is being destroyed; that counts as gone.
        Assert.Null(game.Engine.FindPath("AdVideo") is { IsAlive: true, IsDestroying: false } v ? v : null);
        Assert.Equal(1250f, game.Store.GetFloat("para"));

        // One second covers the 0.5 s load of the next video.
        game.Frames(60);
        Click("Canvas/yakıtvideobutonu");
        // Five of the fifteen seconds, so Escape leaves before the reward. The 60 frames after it
        // also load the third video.
        game.Frames(5 * 60);
        input.KeyPress(Key.Escape);
        game.Frames(60);
        Assert.Equal(10f, game.Store.GetFloat("yakıtkayıt"));

        Click("Canvas/yakıtvideobutonu");
        game.Frames(15 * 60);
        // Enter closes the finished video, as the close button did before.
        input.KeyPress(Key.Enter);
        game.Frames(2);
        Assert.Equal((1250f, 20f), (game.Store.GetFloat("para"), game.Store.GetFloat("yakıtkayıt")));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(game.LogLines.Contains("vexa-script: I got BannerAdLoadedEvent"));
    }
}
