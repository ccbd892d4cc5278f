using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;
using Bowling.Engine.UI;

namespace Bowling.Game.frontend;

/// <summary>Builders for the menu's widgets, so every screen shares one look.</summary>
public static class MenuUi
{
    public static readonly Color Ink = new(0.16f, 0.08f, 0.02f);
    public static readonly Color Paper = new(0.96f, 0.95f, 1f);
    public static readonly Color Soft = new(0.75f, 0.8f, 1f);
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);
    public static readonly Color Dim = new(0.02f, 0.02f, 0.08f, 0.72f);

    /// <summary>A full-screen canvas at the 1280 x 720 reference size.</summary>
    public static GameObject Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // The menus are laid out for 1280 x 720 and must fit whole in any window.
        canvas.expand = true;
        return go;
    }

    /// <summary>An empty layout object under a parent.</summary>
    public static GameObject Node(Transform parent, string name, out UIRect rect)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        rect = go.AddComponent<UIRect>();
        return go;
    }

    /// <summary>A full-screen dimmer that also catches the pointer, so nothing behind a modal panel reacts.</summary>
    public static GameObject Overlay(Transform parent, string name)
    {
        var go = Node(parent, name, out var rect);
        rect.Stretch();
        go.AddComponent<Image>().color = Dim;
        return go;
    }

    /// <summary>A rounded panel card centred at a position.</summary>
    public static GameObject Card(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = Node(parent, name, out var rect);
        rect.Centered(position, size);
        var img = go.AddComponent<Image>();
        img.sprite = FrontArt.Panel;
        return go;
    }

    public static Text Label(Transform parent, string name, string text, int fontSize, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var go = Node(parent, name, out _);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = colour;
        t.alignment = alignment;
        t.fontStyle = style;
        return t;
    }

    /// <summary>A pill button with a bold label; hover brightens, press darkens.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Action onClick, int fontSize = 30)
    {
        var go = Node(parent, name, out var rect);
        rect.Centered(position, size);
        var img = go.AddComponent<Image>();
        img.sprite = FrontArt.Button;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = Hover();
        button.onClick.AddListener(onClick);
        var text = Label(go.transform, "Text", label, fontSize, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.rectTransform.Stretch(8f, 0f, 8f, 4f);
        return button;
    }

    /// <summary>A round close button at the top-right corner of its parent.</summary>
    public static Button Close(Transform parent, Action onClick, float size = 52f)
    {
        var go = Node(parent, "Close", out var rect);
        // Inside the card's corner, clear of whatever lies above the card.
        rect.Place(new Vector2(1f, 0f), new Vector2(-size * 0.3f, size * 0.3f), new Vector2(size, size));
        var img = go.AddComponent<Image>();
        img.sprite = FrontArt.Close;
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = Hover();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Clearly visible hover and press looks.</summary>
    public static ColorBlock Hover()
    {
        var c = ColorBlock.defaultColorBlock;
        c.highlightedColor = new Color(1.22f, 1.16f, 1.05f);
        c.pressedColor = new Color(0.8f, 0.74f, 0.7f);
        return c;
    }
}
