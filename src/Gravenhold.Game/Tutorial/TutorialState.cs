namespace Gravenhold.Game.Tutorial;

/// <summary>The tutorial's steps, stored by name under "TUTORIAL_STATE" (never by number).</summary>
public enum TutorialState
{
    FirstTime = 0,
    BuyHero = 1,
    ChooseHero = 2,
    StartBattle = 3,
    UsingSkill = 4,
    UsingSkillStep2 = 5,
    UsingSkillTrollMen = 6,
    UpgradeArcher = 7,
    UpgradeCastle = 8,
    UpgradeCastleSkill = 9,
    UsingHP = 10,
    UsingMP = 11,
    UsingSpeed = 12,
    EndTutorial = 13,
}
