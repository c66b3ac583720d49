using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;
using Xunit.Abstractions;

namespace Orvik.Tests.Scene;

/// <summary>
/// The sample game's battle as the player reaches it: Fight in the stage carousel, the battle on that stage at twice
/// the speed until one side has fallen, the results over it, and Continue or Retry. Clicks go through the engine's
/// input, so the canvases' cameras and what covers what take part.
/// </summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class BattleFlowTests : IDisposable
{
    // Only a battle that never ends reaches this many frames (a stage takes a few hundred at twice the speed).
    private const int HangGuardFrames = 6000;

    private readonly HostBed _bed = new();
    private readonly ITestOutputHelper _output;

    public BattleFlowTests(ITestOutputHelper output)
    {
        _output = output;
        PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();
    }

    public void Dispose()
    {
        PlatformServices.ResetForTests();
        _bed.Dispose();
    }

    private static string TextOf(Transform t) => t.SceneObject.GetComponent<Text>()!.Value;

    private Transform Root(string name) => Engine.SceneManager.Find(name)!.Transform;

    private static bool IsUp(string name) => Engine.SceneManager.Find(name) is { } o && EngineObject.Exists(o);

    private Transform[] Windows() => [.. Root("Main Menu").Find("Windows")!.Cast<Transform>().Where(w => EngineObject.Exists(w.SceneObject))];

    private Transform MenuButton(string title) =>
        Root("Main Menu").Find("Panel/Entries/List")!.Cast<Transform>().Single(b => TextOf(b.Find("Label")!) == title);

    private static void Press(Transform t) => t.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Steps until the results are up; the frames it took.</summary>
    private int StepToResults()
    {
        for (var frames = 0; frames < HangGuardFrames; frames++)
        {
            if (IsUp("Results Window(Clone)"))
                return frames;
            _bed.Step();
        }
        Assert.Fail($"No results after {HangGuardFrames} frames; hits {_bed.Lua("return " + BattleTable + ".battle.hits")}.");
        return 0;
    }

    private const string BattleTable = "Orvik.LuaAdapter.GetLuaModule(Engine.SceneManager.Find('Battle(Clone)'))";

    // Closing windows fade out for 0.16 s first.
    private void StepPastTransition() => _bed.Step(15);

    private static bool MenuEnabled() => Engine.SceneManager.Find("Main Menu")!.GetComponent<Canvas>()!.Enabled;

    [Fact]
    public void FightOpensTheFocusedStage_AWonBattleEndsInVictory_AndContinueGoesBackToTheStages()
    {
        _bed.BootSampleGame();
        // The menu's later entries lie below its scrolled view: pressed, not clicked.
        Press(MenuButton("Stages"));
        _bed.Step(2);
        var stages = Assert.Single(Windows());
        _bed.Click(stages.Find("BtnNext")!);
        Assert.Equal("Stage 2: Ember Road", TextOf(stages.Find("Caption")!));

        _bed.Click(stages.Find("BtnFight")!);
        var battle = Root("Battle(Clone)");
        Assert.Contains("Ember Road", TextOf(battle.Find("SafeArea/StageBanner/StageName")!));
        // The stage sets the enemy formation: six units on the second stage, nine on the player's side.
        Assert.Equal(("9 / 9", "6 / 6"), (TextOf(battle.Find("SafeArea/Allies/Count")!), TextOf(battle.Find("SafeArea/Enemies/Count")!)));
        Assert.False(MenuEnabled());

        _bed.Click(battle.Find("SafeArea/Bar/BtnSpeed2")!);
        Assert.Equal(2f, _bed.Engine!.Time.TimeScale);
        _output.WriteLine($"the second stage took {StepToResults()} frames at twice the speed");
        Assert.EndsWith("0 / 6", TextOf(battle.Find("SafeArea/Enemies/Count")!));
        var results = Root("Results Window(Clone)");
        // The stars pop in and the reward counts up on real time.
        _bed.Step(120);
        Assert.Equal("<b>Victory</b>", TextOf(results.Find("Panel/Title")!));
        Assert.Equal("Ember Road", TextOf(results.Find("Panel/Stage")!));
        var hits = Convert.ToInt32(_bed.Lua("return " + BattleTable + ".battle.hits"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(hits.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(results.Find("Panel/Stats/Hits")!));
        var stars = Convert.ToInt32(_bed.Lua("return " + BattleTable + ".results.outcome.stars"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(stars, 1, 3);
        var earned = Enumerable.Range(1, 3).Select(i => results.Find($"Panel/Stars/Star{i}")!.SceneObject.GetComponent<Image>()!)
            .Select(s => s.Color == Color.White && s.Transform.LocalScale.X > 0.99f).ToArray();
        Assert.Equal(Enumerable.Range(1, 3).Select(i => i <= stars), earned);
        Assert.Equal($"+{hits * 2 + stars * 50}", TextOf(results.Find("Panel/Stats/Coins")!));

        // The results cover the battle: a click on the HUD's close button under them reaches the shade, not the button.
        _bed.Click(battle.Find("SafeArea/Bar/BtnClose")!);
        StepPastTransition();
        Assert.True(IsUp("Battle(Clone)") && IsUp("Results Window(Clone)"));

        _bed.Click(results.Find("Panel/BtnContinue")!);
        StepPastTransition();
        Assert.False(IsUp("Results Window(Clone)"));
        Assert.False(IsUp("Battle(Clone)"));
        Assert.Null(Engine.SceneManager.Find("Battle World(Clone)"));
        // Back at the carousel, on the stage played, with the menu working again at normal speed.
        Assert.Equal(["Stages Window(Clone)"], Windows().Select(w => w.Name));
        Assert.Equal("Stage 2: Ember Road", TextOf(stages.Find("Caption")!));
        Assert.True(MenuEnabled());
        Assert.Equal(1f, _bed.Engine.Time.TimeScale);
        Press(MenuButton("About"));
        _bed.Step();
        Assert.Equal(2, Windows().Length);
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void ALostBattleEndsInDefeat_RetryPlaysTheStageAgain_AndBackLeavesBoth()
    {
        _bed.BootSampleGame();
        // The last stage's enemies have more hit points in all than the player's side.
        _bed.Lua("require('game.battle.battle_window').open(8)");
        _bed.Step();
        var battle = Root("Battle(Clone)");
        Assert.Contains("Last Light", TextOf(battle.Find("SafeArea/StageBanner/StageName")!));
        _bed.Click(battle.Find("SafeArea/Bar/BtnSpeed2")!);
        _output.WriteLine($"the last stage took {StepToResults()} frames at twice the speed");
        var results = Root("Results Window(Clone)");
        _bed.Step(120);
        Assert.Equal("<b>Defeat</b>", TextOf(results.Find("Panel/Title")!));
        Assert.Equal("0 / 9", TextOf(battle.Find("SafeArea/Allies/Count")!));
        Assert.All(Enumerable.Range(1, 3), i => Assert.NotEqual(Color.White, results.Find($"Panel/Stars/Star{i}")!.SceneObject.GetComponent<Image>()!.Color));
        var firstWorld = Engine.SceneManager.Find("Battle World(Clone)");

        // Retry: the same window, a new battle on the same stage at the speed chosen, every unit back.
        _bed.Click(results.Find("Panel/BtnRetry")!);
        StepPastTransition();
        Assert.False(IsUp("Results Window(Clone)"));
        Assert.Same(battle, Root("Battle(Clone)"));
        Assert.False(EngineObject.Exists(firstWorld));
        Assert.NotNull(Engine.SceneManager.Find("Battle World(Clone)"));
        Assert.Equal(("9 / 9", "9 / 9"), (TextOf(battle.Find("SafeArea/Allies/Count")!), TextOf(battle.Find("SafeArea/Enemies/Count")!)));
        Assert.Contains("Last Light", TextOf(battle.Find("SafeArea/StageBanner/StageName")!));
        Assert.Equal(2f, _bed.Engine!.Time.TimeScale);
        StepToResults();

        // Back closes the results, and the battle with them, as Continue does.
        _bed.Engine.Input.SetKey(KeyCode.Escape, true);
        _bed.Step();
        _bed.Engine.Input.SetKey(KeyCode.Escape, false);
        StepPastTransition();
        Assert.False(IsUp("Results Window(Clone)"));
        Assert.False(IsUp("Battle(Clone)"));
        Assert.Empty(Windows());
        Assert.True(MenuEnabled());
        Assert.Equal(1f, _bed.Engine.Time.TimeScale);
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void ARestartWithTheBattleAndItsResultsOpenLeavesNothingOfThemBehind()
    {
        _bed.BootSampleGame();
        _bed.Lua("require('game.battle.battle_window').open(1)");
        _bed.Step();
        _bed.Click(Root("Battle(Clone)").Find("SafeArea/Bar/BtnSpeed2")!);
        StepToResults();

        LuaAdapter.Restart();
        _bed.Step(3);
        Assert.False(IsUp("Battle(Clone)"));
        Assert.False(IsUp("Results Window(Clone)"));
        Assert.Null(Engine.SceneManager.Find("Battle World(Clone)"));
        Assert.True(MenuEnabled());
        Assert.Equal(1f, _bed.Engine!.Time.TimeScale);
        Assert.Empty(_bed.Errors);
    }
}
