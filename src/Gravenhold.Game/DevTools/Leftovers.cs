using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.DevTools;

// Classes the developers kept from earlier designs of their tools. None is placed in a scene or called, and none
// does anything when it is: they exist so that their data keeps a home.

/// <summary>A level editor's list of the enemies it could place.</summary>
public sealed class LevelEditor : Behaviour
{
    public List<MonsterScriptableObject> monsters = new();
}

/// <summary>A node of an earlier world map: its flag, its looks, its attack button, its level label and its roads.</summary>
public sealed class MapNode : Behaviour
{
    public SceneObject? winFlag;
    public SceneObject? activeImg;
    public SceneObject? attackBtn;
    public Image? normalImg;
    public Text? levelText;
    public List<SceneObject> roadNodes = new();
}

/// <summary>An editor hook for the saved progress.</summary>
public sealed class SaveDataForEditor : Behaviour;

/// <summary>A trial of compressing the saved texts.</summary>
public sealed class TestCompression : Behaviour;

/// <summary>An earlier castle screen's pages.</summary>
public sealed class CastlePageManager : Behaviour;

/// <summary>A reward waiting to be claimed, as a plain record.</summary>
public sealed class RewardReady;
