/*
 * Builds the small UI world that the engine tests run in and records the events that objects
 * receive. The constructor makes a headless host, a root and a camera; Panel() and Button() then
 * add widgets under them, and tests drive the result through Host. The atlas is created on first
 * use and kept in a static field, so scenes share it and a change to its sprites would carry over
 * into later tests.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Engine.Tests;

/// <summary>A fresh world with a UI root, a camera that turns touches into events, and helpers to make widgets.</summary>
internal sealed class UIScene
{
    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public UICamera Camera { get; }

    public UIScene(int width = 720, int height = 1280)
    {
        Host = new HeadlessHost(width, height);
        // The measurer is static and is set again by each new scene, so text sizes come from an
        // estimate and not from a real font.
        TextMetrics.Measurer = new EstimatedTextMeasurer();
        Root = new GameObject("UI Root");
        Root.AddComponent<UIRoot>();
        var cam = new GameObject("Camera", Root.transform);
        Camera = cam.AddComponent<UICamera>();
    }

    public UIPanel Panel(string name, int depth, Transform? parent = null, Vector4? clip = null)
    {
        var go = new GameObject(name, parent ?? Root.transform);
        var p = go.AddComponent<UIPanel>();
        p.depth = depth;
        // The clip holds centre x, centre y, width and height: (0, 0, 200, 200) shows -100 to 100
        // both ways. Without one the clipping settings are left untouched.
        if (clip is { } c) { p.clipping = UIClipping.SoftClip; p.baseClipRegion = c; }
        return p;
    }

    /// <summary>A white sprite with a collider of its size, at a position, under a parent.</summary>
    public UISprite Button(string name, Transform parent, float x, float y, int w, int h, int depth = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(x, y, 0);
        var s = go.AddComponent<UISprite>();
        s.atlas = Atlas;
        s.spriteName = "white";
        s.SetDimensions(w, h);
        s.depth = depth;
        var col = go.AddComponent<BoxCollider>();
        // Sized once, here; code that resizes the sprite later has to change the collider itself
        // if touches should follow.
        col.size = new Vector3(w, h, 0);
        return s;
    }

    private static UIAtlas? s_Atlas;

    /// <summary>A 64 x 64 sheet with "white" (the whole sheet) and "frame" (32 x 32 at (16, 16), borders 4, 5, 6, 7).</summary>
    public static UIAtlas Atlas
    {
        get
        {
            if (s_Atlas is not null) return s_Atlas;
            // Four bytes a pixel, all 255, so the sheet is opaque white and what is drawn takes
            // the widget's own colour.
            var px = new byte[64 * 64 * 4];
            Array.Fill(px, (byte)255);
            var a = new UIAtlas { name = "test", texture = new Texture2D(64, 64, px) { name = "sheet" } };
            a.AddSprite(new UISpriteData { name = "white", x = 0, y = 0, width = 64, height = 64 });
            // The four borders differ, so mixing up two sides changes the expected coordinates.
            a.AddSprite(new UISpriteData { name = "frame", x = 16, y = 16, width = 32, height = 32, borderLeft = 4, borderBottom = 5, borderRight = 6, borderTop = 7 });
            return s_Atlas = a;
        }
    }
}

/// <summary>Records the touch events an object receives.</summary>
internal sealed class EventProbe : Behaviour, IPressHandler, IClickHandler, IDragHandler, IScrollHandler
{
    public readonly List<string> Log = new();
    public Vector2 Dragged;
    public void OnPress(bool isPressed) => Log.Add(isPressed ? "press" : "release");
    public void OnClick() => Log.Add("click");
    public void OnDragStart() => Log.Add("dragstart");
    /// <summary>
    /// A run of drag events is logged once while the deltas add up: (3, 0) then (4, 0) leave one
    /// "drag" entry and Dragged at (7, 0). The count is tested first because Log[^1] would throw on
    /// an empty list.
    /// </summary>
    public void OnDrag(Vector2 delta) { Dragged += delta; if (Log.Count == 0 || Log[^1] != "drag") Log.Add("drag"); }
    public void OnDragEnd() => Log.Add("dragend");
    public void OnScroll(float delta) => Log.Add($"scroll {delta}");
}
