using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tutorial;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// The developer's cheat panel of the main canvas: grants gold, crystals, any item and castle-skill points, and
/// jumps the saved wave or player level (which ends the tutorial and quits, so the jump takes effect on the next
/// start). It lives only in a development start; anywhere else it removes its own object as the scene starts.
/// F1 shows and hides it.
/// </summary>
public sealed class HackPanel : Behaviour
{
    public const int GoldStep = 1000000;
    public const int CrystalGrant = 100;

    /// <summary>The lucky-spin index typed by the developer; nothing reads it yet.</summary>
    public static int indexSpin;

    public int count;
    public Text? txtValue;
    public DevNumberField? inputWave;
    public DevNumberField? inputLevel;
    public DevNumberField? inputIDItem;
    public DevNumberField? inputValueItem;
    public DevNumberField? inputSpin;

    /// <summary>Multiplier of the next gold grant: each press grants one step more than the last.</summary>
    public int hackGold = 1;

    /// <summary>The panel's card, shown and hidden by F1.</summary>
    public SceneObject? content;

    protected override void Start()
    {
        if (!World.Options.DevelopmentMode) World.Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (content != null && World.Input.GetKeyDown(Key.F1)) content.SetActive(!content.ActiveSelf);
    }

    public void Show() { }

    public void Hack_Gold()
    {
        // Kept within the grant's range: past it the multiplier would wrap to a negative grant.
        int grant = (int)Math.Min((long)hackGold * GoldStep, int.MaxValue);
        if (txtValue != null) txtValue.Value = "+" + grant.ToString(CultureInfo.InvariantCulture) + " Gold";
        this.Game.Manager?.AddItem(new Int2(0, grant));
        if (hackGold < int.MaxValue) hackGold++;
    }

    public void Hack_Crystal() => this.Game.Manager?.AddItem(new Int2(10, CrystalGrant));

    public void Hack_PointSkill()
    {
        var data = this.Game.Manager?.GetCurrentPlayerData();
        if (data != null) data.available_SkillPoint += 1;
    }

    public void Hack_Wave() => JumpAndQuit(inputWave, static (data, wave) => data.Wave = wave);

    public void Hack_Level() => JumpAndQuit(inputLevel, static (data, level) => data.PlayerLv = level);

    public void Hack_Item()
    {
        if (!TryRead(inputIDItem, out int id) || !TryRead(inputValueItem, out int value)) return;
        this.Game.Manager?.AddItem(new Int2(id, value));
    }

    public void Hack_Spin()
    {
        if (TryRead(inputSpin, out int spin)) indexSpin = spin;
    }

    /// <summary>
    /// Saves the typed number as the wave or level, unbounded, marks the tutorial done in the same commit and quits;
    /// the progress reads (and bounds) the new value when the game next starts.
    /// </summary>
    private void JumpAndQuit(DevNumberField? field, Action<PlayerData, int> jump)
    {
        if (!TryRead(field, out int value) || this.Game.Manager?.GetCurrentPlayerData() is not { } data) return;
        using (data.OneCommit())
        {
            TutorialProgress.For(World).Save(TutorialState.EndTutorial);
            jump(data, value);
        }
        World.Quit();
    }

    private static bool TryRead(DevNumberField? field, out int value)
    {
        value = 0;
        return field != null && int.TryParse(field.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
