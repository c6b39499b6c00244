/*
 * Checks what happens as the menu and the club load: unlock defaults, stored progress, manager
 * lookup, sound, the instruction banner and the loading cover. Each test that needs the game
 * creates its own GameHost, writes prefs, loads a scene and advances game time to just before or
 * after the expected moment. Scene changes are followed by a Step, directly or in the test's next
 * action, so that the old scene's objects are gone and the new ones started before anything is
 * read.
 */
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Game.Tests;

public class StartupTests
{
    /// <summary>
    /// Brackets the moment: no key at 0.35 seconds, all three values by 0.45. HasKey is used for
    /// the first check because a missing key and a stored 0 are different things.
    /// </summary>
    [Fact]
    public void First_launch_writes_the_unlock_defaults_at_four_tenths_of_a_second()
    {
        using var g = new GameHost();
        g.LoadClub();
        g.Advance(0.35f);
        Assert.False(g.Engine.Prefs.HasKey(Computer_Panel.basicMachinesUnlocked));
        g.Advance(0.1f);
        Assert.Equal(1, g.Pref(Computer_Panel.basicMachinesUnlocked));
        Assert.Equal(0, g.Pref(Computer_Panel.standardMachinesUnlocked));
        Assert.Equal(0, g.Pref(Computer_Panel.premiumMachinesUnlocked));
    }

    /// <summary>
    /// The three stored flags come first, then the values expected after loading. Basic ends at 1
    /// whatever it was; the other two keep a 1 and turn anything else into 0, so 1, 5, 0 becomes 1,
    /// 0, 0.
    /// </summary>
    [Theory]
    // A Basic flag of 2 is out of range: it is brought to 1 (Basic is always open), so customers can still draw it.
    [InlineData(2, 2, 2, 1, 0, 0)]
    [InlineData(0, 1, 1, 1, 1, 1)]
    [InlineData(1, 5, 0, 1, 0, 0)]
    public void Unlock_defaults_rewrite_anything_but_one_for_the_upper_categories(int basic, int standard, int premium, int basicAfter, int standardAfter, int premiumAfter)
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(Computer_Panel.basicMachinesUnlocked, basic);
        g.Engine.Prefs.SetInt(Computer_Panel.standardMachinesUnlocked, standard);
        g.Engine.Prefs.SetInt(Computer_Panel.premiumMachinesUnlocked, premium);
        g.LoadClub();
        // Half a second is enough for the defaults, which are due at about 0.4.
        g.Advance(0.5f);
        Assert.Equal(basicAfter, g.Pref(Computer_Panel.basicMachinesUnlocked));
        Assert.Equal(standardAfter, g.Pref(Computer_Panel.standardMachinesUnlocked));
        Assert.Equal(premiumAfter, g.Pref(Computer_Panel.premiumMachinesUnlocked));
    }

    [Fact]
    public void Managers_found_after_menu_and_back_belong_to_the_new_club()
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.PlayFromMenu();
        var first = ConstantManager.Instance;
        var firstUi = UIManager.Instance;
        Assert.True(first.Exists());

        g.LoadMenu();
        g.Step();
        // The variable still refers to the old manager object; Exists tells that it was destroyed
        // with its scene. A plain null check would not notice.
        Assert.False(first.Exists());
        Assert.False(ConstantManager.Instance.Exists());

        g.PlayFromMenu();
        Assert.True(ConstantManager.Instance.Exists());
        Assert.NotSame(first, ConstantManager.Instance);
        Assert.NotSame(firstUi, UIManager.Instance);
        Assert.Same(g.Find<UIManager>(), UIManager.Instance);
    }

    /// <summary>
    /// A failed lookup must not be remembered: the menu has no LevelManager, and the same property
    /// has to find one after the club loads.
    /// </summary>
    [Fact]
    public void Missing_manager_reads_empty_and_is_looked_up_again()
    {
        using var g = new GameHost();
        g.LoadMenu();
        Assert.False(LevelManager.Instance.Exists());
        g.LoadClub();
        Assert.True(LevelManager.Instance.Exists());
    }

    [Fact]
    public void One_sound_board_survives_menu_club_menu_club_and_the_music_follows_the_scene()
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.LoadMenu();
        g.Step();
        var board = SoundsManager.Instance;
        Assert.Same(SoundLibrary.MenuMusic, board._BG_Music.Clip);
        g.PlayFromMenu();
        Assert.Same(SoundLibrary.ClubMusic, board._BG_Music.Clip);
        g.LoadMenu();
        g.Step();
        Assert.Same(SoundLibrary.MenuMusic, board._BG_Music.Clip);
        g.PlayFromMenu();
        // Inactive objects are counted too, so a second board that was merely switched off would
        // still fail.
        Assert.Single(g.Engine.FindObjectsOfType<SoundsManager>(includeInactive: true));
        Assert.Same(board, SoundsManager.Instance);
        Assert.True(board._BG_Music.IsPlaying);
    }

    // The loops are made in the background: their length is promised before they exist, and must be kept.
    [Fact]
    public void The_music_loops_come_out_as_long_as_promised_and_stay_in_range()
    {
        foreach (var clip in new[] { SoundLibrary.MenuMusic, SoundLibrary.ClubMusic })
        {
            var samples = clip.Samples!;
            // Samples divided by the rate gives the real duration, which has to match the promised
            // length to four decimals.
            Assert.Equal(clip.Length, samples.Length / (float)clip.SampleRate, 4);
            Assert.True(clip.Length > 10f, $"{clip.Name} is only {clip.Length} s");
            Assert.All(samples, v => Assert.InRange(v, -1f, 1f));
            // At least one sample must be clearly audible, as a silent loop would pass the range
            // check.
            Assert.Contains(samples, v => MathF.Abs(v) > 0.2f);
        }
    }

    [Fact]
    public void Two_effects_in_one_frame_both_play()
    {
        using var g = new GameHost();
        g.LoadMenu();
        g.Step();
        var board = SoundsManager.Instance;
        // Drops whatever was recorded while the menu loaded, so both effects must come from the
        // two calls below, made without a step between them.
        g.Audio.ClearPlayed();
        board.ClickSound();
        board.cashAddition();
        g.Step();
        Assert.Contains(g.Audio.Played, p => p.ClipName == SoundLibrary.Click.Name);
        Assert.Contains(g.Audio.Played, p => p.ClipName == SoundLibrary.Coin.Name);
    }

    /// <summary>
    /// The same 900 is stored twice. Without the tutorial flag the menu deletes it; with the flag
    /// at 1 it survives.
    /// </summary>
    [Fact]
    public void Menu_wipes_the_store_only_while_the_tutorial_is_unfinished()
    {
        using var g = new GameHost();
        g.Engine.Prefs.SetInt("totalCash", 900);
        g.LoadMenu();
        g.Step();
        Assert.False(g.Engine.Prefs.HasKey("totalCash"));

        g.Engine.Prefs.SetInt(TutorialManager.Tutorial, 1);
        g.Engine.Prefs.SetInt("totalCash", 900);
        g.LoadMenu();
        g.Step();
        Assert.Equal(900, g.Pref("totalCash"));
    }

    /// <summary>
    /// The tutorial pref is left unset, so returning to the menu clears cash and the started mark,
    /// and the next play has to hand out the starting cash again.
    /// </summary>
    [Fact]
    public void Leaving_the_club_before_the_tutorial_is_done_forgets_the_visit_and_the_seed_comes_again()
    {
        using var g = new GameHost();
        g.PlayFromMenu();
        Assert.Equal(ClubBalance.StartingCash, g.Pref("totalCash"));
        Assert.Equal(1, g.Pref("GamePlayStarted"));
        g.LoadMenu();
        g.Step();
        Assert.False(g.Engine.Prefs.HasKey("totalCash"));
        Assert.False(g.Engine.Prefs.HasKey("GamePlayStarted"));
        g.PlayFromMenu();
        Assert.Equal(ClubBalance.StartingCash, g.Pref("totalCash"));
    }

    [Fact]
    public void Instruction_banner_shows_a_line_and_keeps_its_text_for_an_index_past_the_list()
    {
        using var g = new GameHost();
        g.LoadClub();
        g.Step();
        var banner = InstructionManager.Instance;
        Assert.True(banner._InstructionParent.ActiveSelf);
        Assert.Equal(InstructionManager.Instance.LineOf(1), banner._InstructionText.Value);

        banner._InstructionParent.SetActive(false);
        banner.ShowInstruction(3);
        Assert.True(banner._InstructionParent.ActiveSelf);
        Assert.Equal(InstructionManager.Instance.LineOf(3), banner._InstructionText.Value);

        banner._InstructionParent.SetActive(false);
        banner.ShowInstruction(20);
        Assert.True(banner._InstructionParent.ActiveSelf);
        Assert.Equal(20, banner.LastInstructionIndex);
        Assert.Equal(InstructionManager.Instance.LineOf(3), banner._InstructionText.Value);
        Assert.Equal(12, banner._InstructionsList.Count);
    }

    /// <summary>
    /// Still covered at 0.4 seconds and lifted by 0.55, not counting the first step.
    /// </summary>
    [Fact]
    public void Loading_cover_lifts_half_a_second_after_the_club_opens()
    {
        using var g = new GameHost();
        g.LoadClub();
        g.Step();
        var cover = UIManager.Instance._LoadingPanel;
        Assert.True(cover.ActiveSelf);
        g.Advance(0.4f);
        Assert.True(cover.ActiveSelf);
        g.Advance(0.15f);
        Assert.False(cover.ActiveSelf);
    }
}
