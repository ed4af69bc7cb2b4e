/*
 * Exercises the cheat panel inside the real main scene, calling its button handlers directly and
 * checking their effect in the stored player data. StartGame brings up the game with or without
 * development mode and Panel fetches the component. Grants are followed by a tick before the
 * player is loaded again, while jumps are checked straight away and then once more after a restart
 * on the same store. The last test goes through real key input instead, for opening the panel and
 * typing in a box.
 */
using Gravenhold.Engine.Input;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.DevTools;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Game.Tests.DevTools;

public sealed class HackPanelTests
{
    /// <summary>
    /// Returns a running game that the caller must dispose. The mode is set before
    /// GameScenes.Start, since it decides whether the panel is put into the scene, and the five
    /// frames let the start reach the main scene.
    /// </summary>
    private static GameWorld StartGame(bool development)
    {
        var game = new GameWorld();
        game.World.Options.DevelopmentMode = development;
        GameScenes.Start(game.World);
        game.Host.Tick(5);
        Assert.Equal(GameScenes.MainGame, game.Scene.Name);
        return game;
    }

    /// <summary>
    /// Throws when the panel is absent, so a test that needs it fails here with a clear message and
    /// not later on a null reference.
    /// </summary>
    private static HackPanel Panel(GameWorld game) =>
        game.Scene.FindComponent<HackPanel>() ?? throw new InvalidOperationException("no cheat panel");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cheat_panel_is_in_the_main_scene_only_in_a_development_start(bool development)
    {
        using var game = StartGame(development);
        Assert.Equal(development, game.Scene.FindComponent<HackPanel>() != null);
    }

    [Fact]
    public void A_panel_outside_a_development_start_removes_itself_with_the_first_frame()
    {
        using var game = StartGame(development: false);
        // Places a panel by hand where the normal start left it out, to show that the panel checks
        // the mode itself. It needs the canvas of the GameManager that StartGame has brought up.
        var panel = HackPanelBuilder.Build(GameManager.instance!.uiCanvas!);
        game.Host.Tick(2);
        Assert.True(panel.IsDestroyed);
        Assert.Null(game.Scene.FindComponent<HackPanel>());
    }

    [Fact]
    public void Each_gold_press_grants_one_million_more_than_the_last_and_the_label_shows_the_last_grant()
    {
        using var game = StartGame(development: true);
        var panel = Panel(game);
        long before = game.LoadPlayer().Gold;

        panel.Hack_Gold();
        game.Host.Tick();
        Assert.Equal(before + 1000000, game.LoadPlayer().Gold);
        panel.Hack_Gold();
        game.Host.Tick();
        // The second press grants 2,000,000 on top of the first 1,000,000, so the total is
        // 3,000,000 above the start, while the label shows only the latest grant.
        Assert.Equal(before + 3000000, game.LoadPlayer().Gold);
        Assert.Equal("+2000000 Gold", panel.txtValue!.Value);
    }

    [Fact]
    public void The_gold_grant_stops_at_the_largest_grant_instead_of_turning_negative()
    {
        using var game = StartGame(development: true);
        var panel = Panel(game);
        // hackGold drives the size of the next grant in millions, so 5000 asks for about
        // 5,000,000,000, more than an int can hold. The grant must be capped at 2,147,483,647 and
        // not wrap round.
        panel.hackGold = 5000;
        // Held as a long so that adding int.MaxValue below cannot overflow.
        long before = game.LoadPlayer().Gold;
        panel.Hack_Gold();
        game.Host.Tick();
        Assert.Equal(before + int.MaxValue, game.LoadPlayer().Gold);
        Assert.Equal("+2147483647 Gold", panel.txtValue!.Value);
    }

    [Fact]
    public void The_crystal_skill_point_and_item_buttons_grant_into_the_store()
    {
        using var game = StartGame(development: true);
        var panel = Panel(game);
        var before = game.LoadPlayer();

        panel.Hack_Crystal();
        panel.Hack_PointSkill();
        // Item 0 is gold, so the 750 typed as its amount shows up in the Gold total below.
        panel.inputIDItem!.text = "0";
        panel.inputValueItem!.text = "750";
        panel.Hack_Item();
        game.Host.Tick();

        var after = game.LoadPlayer();
        Assert.Equal(before.Crystal + 100, after.Crystal);
        Assert.Equal(before.available_SkillPoint + 1, after.available_SkillPoint);
        Assert.Equal(before.Gold + 750, after.Gold);
    }

    /// <summary>
    /// The rows cover an empty id, an empty amount and an id that is not a number. Id 0 would add
    /// gold, so an unchanged gold total shows that the grant was dropped.
    /// </summary>
    [Theory]
    [InlineData("", "5")]
    [InlineData("0", "")]
    [InlineData("x", "5")]
    public void An_item_grant_with_a_box_that_holds_no_whole_number_grants_nothing(string id, string value)
    {
        using var game = StartGame(development: true);
        var panel = Panel(game);
        long gold = game.LoadPlayer().Gold;
        panel.inputIDItem!.text = id;
        panel.inputValueItem!.text = value;
        panel.Hack_Item();
        game.Host.Tick();
        Assert.Equal(gold, game.LoadPlayer().Gold);
    }

    /// <summary>
    /// Runs the same steps for the wave jump and the level jump; the flag picks the box, the
    /// handler, the store key and the player field.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_stores_the_typed_number_ends_the_tutorial_and_quits_and_the_next_start_plays_it(bool wave)
    {
        using var game = StartGame(development: true);
        var panel = Panel(game);
        (wave ? panel.inputWave! : panel.inputLevel!).text = "12";
        if (wave) panel.Hack_Wave();
        else panel.Hack_Level();

        // No frame runs after the handler, so the quit request and both stored values must be in
        // place by the time it returns.
        Assert.True(game.World.QuitRequested);
        Assert.Equal(12, game.Store.GetInt(wave ? Constant.PLAYER_CURRENT_WAVE : Constant.PLAYER_LEVEL));
        Assert.Equal("EndTutorial", game.Store.GetString(Constant.TUTORIAL_STATE));

        // Restart carries the store over to a new game, which shows that the jump survives the
        // quit and is what the next start loads.
        using var next = game.Restart();
        var data = next.LoadPlayer();
        Assert.Equal(12, wave ? data.Wave : data.PlayerLv);
        Assert.Equal("EndTutorial", next.Store.GetString(Constant.TUTORIAL_STATE));
    }

    /// <summary>
    /// Covers an empty box, letters, and a number made only of digits but above int.MaxValue, which
    /// must be refused like the others.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("99999999999")]
    public void A_jump_without_a_whole_number_does_nothing(string typed)
    {
        using var game = StartGame(development: true);
        var panel = Panel(game);
        // The values are read before the jump because a refused one must leave both as they were,
        // whatever the start had stored.
        int wave = game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE);
        string tutorial = game.Store.GetString(Constant.TUTORIAL_STATE);
        panel.inputWave!.text = typed;
        panel.Hack_Wave();
        Assert.False(game.World.QuitRequested);
        Assert.Equal(wave, game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE));
        Assert.Equal(tutorial, game.Store.GetString(Constant.TUTORIAL_STATE));
    }

    [Fact]
    public void The_spin_box_sets_the_spin_index()
    {
        using var game = StartGame(development: true);
        var panel = Panel(game);
        panel.inputSpin!.text = "3";
        panel.Hack_Spin();
        // The index is static, so it is read through the type and outlives both this panel and its
        // game world.
        Assert.Equal(3, HackPanel.indexSpin);
    }

    [Fact]
    public void The_tab_opens_the_panel_and_a_tapped_box_takes_the_typed_digits()
    {
        using var game = StartGame(development: true);
        var panel = Panel(game);
        Assert.False(panel.content!.ActiveSelf);
        game.World.Input.QueueKeyPress(Key.F1);
        game.Host.Tick(2);
        Assert.True(panel.content.ActiveSelf);

        panel.inputWave!.Focus();
        // Each key gets its own two frames so that they arrive in order. The digits make 147 and
        // Backspace takes the 7 off, leaving 14.
        foreach (var key in new[] { Key.D1, Key.D4, Key.D7, Key.Backspace }) { game.World.Input.QueueKeyPress(key); game.Host.Tick(2); }
        Assert.Equal("14", panel.inputWave.text);
        // Only the focused box may take the typing.
        Assert.Equal("", panel.inputLevel!.text);
    }
}
