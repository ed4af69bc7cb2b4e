using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Input;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// A swipe-paged horizontal strip with page dots (the daily calendar's pages). A drag moves the strip with the
/// finger; on release a fast flick or a drag longer than <see cref="minDistanceToScroll"/> turns one page, and the
/// strip glides to its page, covering a fixed share of the remaining distance (as 0.3 or 0.2 per frame at 60
/// frames per second, on real time). Page numbers count from 1.
/// </summary>
public sealed class ScrollViewCustom : Behaviour
{
    /// <summary>The popup that owns the view; told which page to highlight.</summary>
    [NonSerialized] public IScrollPageOwner? dailyGiftPanel;

    public List<Transform> objects = new();
    public Transform? objectsParent;
    public Transform? positionIndicatorsParent;
    public float minDistanceToScroll = 50f;
    public float distanceBetweenIndicators = 1f;
    public float twoObjectsDistance = 600f;
    public SceneObject? indicatorPrefabRef;
    public string? blankSpriteRef;
    public string? SelectedSpriteRef;

    [NonSerialized] public float[] positions = [];
    [NonSerialized] public SceneObject[] indicators = [];
    [NonSerialized] public Vector3 targetPosition;
    [NonSerialized] public Vector3 positionDiff;
    [NonSerialized] public int maxScreens;
    [NonSerialized] public int currentScreenNum = 1;
    [NonSerialized] public bool moving;
    [NonSerialized] public bool performLerp;
    [NonSerialized] public float currentPosition;
    [NonSerialized] public float startingPosition;
    [NonSerialized] public Vector3 posTouchStart;
    [NonSerialized] public float speedTouch;
    [NonSerialized] public double timeTouch;

    /// <summary>The share of the remaining distance the strip glides per frame at 60 frames per second.</summary>
    public float speedScroll = 0.3f;

    /// <summary>Swiping is on (the calendar switches it off once the day is claimed; buttons and keys still turn pages).</summary>
    public bool isScroll;

    /// <summary>Swiping on, then the pages laid out and the dots made.</summary>
    public void Init()
    {
        isScroll = true;
        InitializeScrollView();
    }

    public void InitializeScrollView()
    {
        InitializeVariables();
        ArrangeAndInitializePositions();
        InstantiatePositionIndicator();
        RefreshCurrentScreenIndicator();
    }

    private void InitializeVariables()
    {
        currentScreenNum = 1;
        moving = false;
        maxScreens = objects.Count;
        positions = new float[maxScreens];
    }

    private void ArrangeAndInitializePositions()
    {
        currentPosition = 0f;
        for (int i = 0; i < objects.Count; i++)
        {
            objects[i].LocalPosition = new Vector3(i * twoObjectsDistance, 0f, 0f);
            positions[i] = -i * twoObjectsDistance;
            currentPosition += twoObjectsDistance;
        }
    }

    private void InstantiatePositionIndicator()
    {
        if (indicators.Length > 0 || indicatorPrefabRef == null || positionIndicatorsParent == null) return;
        int n = maxScreens;
        float d = distanceBetweenIndicators;
        float x = n % 2 == 1 ? -0.5f * (n * d - d) : -0.5f * n * d;
        float y = indicatorPrefabRef.Transform.LocalPosition.Y;
        indicators = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            var dot = World.Instantiate(indicatorPrefabRef, positionIndicatorsParent);
            dot.SetActive(true);
            dot.Transform.LocalScale = Vector3.One;
            dot.Transform.LocalRotation = Quaternion.Identity;
            dot.Transform.LocalPosition = new Vector3(x, y, 0f);
            indicators[i] = dot;
            x += d;
        }
    }

    public void RefreshCurrentScreenIndicator()
    {
        for (int i = 0; i < indicators.Length; i++)
        {
            var image = indicators[i].GetComponent<Image>();
            if (image != null) image.Sprite = i + 1 == currentScreenNum ? SelectedSpriteRef : blankSpriteRef;
        }
    }

    public int GetIndexScroll() => currentScreenNum;

    /// <summary>True shows every page; false every page but the current one is hidden.</summary>
    public void ActiveTab(bool isActive)
    {
        for (int i = 0; i < objects.Count; i++) objects[i].SceneObject.SetActive(isActive || i + 1 == currentScreenNum);
    }

    public void SetActiveEffect() => dailyGiftPanel?.SetActiveEffectDaily(currentScreenNum - 1, true);

    public void ScrollRight()
    {
        if (currentScreenNum >= maxScreens) return;
        currentScreenNum++;
        StartGlide();
    }

    public void ScrollLeft()
    {
        if (currentScreenNum <= 1) return;
        currentScreenNum--;
        StartGlide();
    }

    private void StartGlide()
    {
        performLerp = true;
        if (objectsParent != null)
            targetPosition = objectsParent.LocalPosition with { X = positions[currentScreenNum - 1] };
        RefreshCurrentScreenIndicator();
    }

    /// <summary>Page <paramref name="index"/> + 1 at once, without a glide; out-of-range indices change nothing.</summary>
    public void SetIndex(int index)
    {
        if (index < 0 || index >= maxScreens) return;
        currentScreenNum = index + 1;
        if (objectsParent != null)
        {
            var p = objectsParent.LocalPosition;
            objectsParent.LocalPosition = new Vector3(positions[index], p.Y, 0f);
            targetPosition = objectsParent.LocalPosition;
        }
        SetActiveEffect();
        RefreshCurrentScreenIndicator();
    }

    protected override void Update()
    {
        if (BaseScenes.host is { } h && !h.IsActiveScroll()) return;
        var input = World.Input;
        if (isScroll && objectsParent != null)
        {
            if (input.PointerDown)
            {
                timeTouch = Time.UnscaledTime;
                targetPosition = objectsParent.LocalPosition;
                var pointer = GetMousePosition();
                positionDiff = pointer - objectsParent.LocalPosition;
                moving = true;
                startingPosition = pointer.X;
                posTouchStart = pointer;
            }
            else if (input.PointerUp)
            {
                if (moving)
                {
                    performLerp = true;
                    float elapsed = (float)(Time.UnscaledTime - timeTouch);
                    speedTouch = Vector3.Distance(posTouchStart, GetMousePosition()) / MathF.Max(elapsed, 1e-4f);
                    SetEndPosition();
                }
                moving = false;
                if (performLerp) GlideStep();
            }
            else if (moving && GetTouchState())
            {
                dailyGiftPanel?.SetActiveEffectDaily(-1, false);
                var pointer = GetMousePosition();
                objectsParent.LocalPosition = new Vector3(pointer.X - positionDiff.X, targetPosition.Y, 0f);
            }
            else if (performLerp)
            {
                GlideStep();
            }
        }
        else if (performLerp)
        {
            GlideStep();
        }
        // Keyboard page turns: development starts only.
        if (World.Options.DevelopmentMode)
        {
            if (input.GetKeyDown(Key.N)) ScrollRight();
            if (input.GetKeyDown(Key.B)) ScrollLeft();
        }
    }

    private void SetEndPosition()
    {
        if (objectsParent == null) return;
        float delta = startingPosition - GetMousePosition().X;
        if (delta > 0f)
        {
            if (Turns(delta) && currentScreenNum < maxScreens) currentScreenNum++;
        }
        else if (delta < 0f)
        {
            if (Turns(-delta) && currentScreenNum > 1) currentScreenNum--;
        }
        RefreshCurrentScreenIndicator();
        var p = objectsParent.LocalPosition;
        if (maxScreens > 0) targetPosition = new Vector3(positions[currentScreenNum - 1], p.Y, p.Z);
    }

    private bool Turns(float distance)
    {
        if (speedTouch > 1000f)
        {
            speedScroll = 0.3f;
            return true;
        }
        if (distance > minDistanceToScroll)
        {
            speedScroll = 0.2f;
            return true;
        }
        return false;
    }

    private void GlideStep()
    {
        if (objectsParent == null) return;
        var p = objectsParent.LocalPosition;
        float k = 1f - MathF.Pow(1f - Math.Clamp(speedScroll, 0f, 1f), Time.UnscaledDeltaTime * 60f);
        float x = p.X + (targetPosition.X - p.X) * k;
        if (MathF.Abs(x - targetPosition.X) < 0.1f)
        {
            objectsParent.LocalPosition = new Vector3(targetPosition.X, targetPosition.Y, 0f);
            performLerp = false;
            SetActiveEffect();
            return;
        }
        objectsParent.LocalPosition = new Vector3(x, p.Y, 0f);
    }

    /// <summary>The pointer as a point of the interface canvas the view is drawn on (z 0).</summary>
    public Vector3 GetMousePosition()
    {
        var screen = World.Input.PointerPosition;
        var canvas = (Transform as RectTransform)?.Canvas?.RootCanvas ?? (objectsParent as RectTransform)?.Canvas?.RootCanvas;
        if (canvas != null && RectUtility.ScreenPointToLocalPoint(canvas.RectTransform, screen, out var local))
            return new Vector3(local, 0f);
        return new Vector3(screen.X, -screen.Y, 0f);
    }

    /// <summary>A single finger is down.</summary>
    public bool GetTouchState() => World.Input.PointerHeld;
}
