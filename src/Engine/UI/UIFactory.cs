using System.Numerics;
using Bowling.Engine.Core;
using Bowling.Engine.Rendering;

namespace Bowling.Engine.UI;

/// <summary>
/// Builds user-interface objects with a consistent look: a canvas, panels, texts, buttons, input fields
/// and toggles. Each new object is a child of <c>parent</c>, centred on it with the given size; move it
/// through its <see cref="UIRect"/> (<see cref="UIRect.Place"/>, <see cref="UIRect.Stretch"/>).
/// </summary>
public static class UIFactory
{
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.16f, 0.94f);
    public static readonly Color PanelOutline = new(1f, 1f, 1f, 0.12f);
    public static readonly Color ButtonColor = new(0.16f, 0.47f, 0.95f);
    public static readonly Color FieldColor = new(0.05f, 0.06f, 0.09f, 0.9f);
    public static readonly Color TextColor = new(0.95f, 0.96f, 0.98f);
    public static readonly Color PlaceholderColor = new(0.62f, 0.66f, 0.74f, 0.8f);

    /// <summary>A screen canvas on a new root object (laid out at 1280 by 720, scaled to the window).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UIRect>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty user-interface object filling its parent.</summary>
    public static UIRect Object(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, worldPositionStays: false);
        return go.AddComponent<UIRect>().Stretch();
    }

    /// <summary>A rounded panel (show and hide it with <c>gameObject.SetActive</c>); it catches the pointer.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color? color = null, float cornerRadius = 18f)
    {
        var rect = Object(parent, name).Centered(Vector2.Zero, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color ?? PanelColor;
        image.cornerRadius = cornerRadius;
        image.outlineWidth = 1.5f;
        image.outlineColor = PanelOutline;
        image.shadowSize = 18f;
        return image;
    }

    /// <summary>A text; by default centred in its rectangle.</summary>
    public static Text Text(Transform parent, string name, string text, Vector2 size, int fontSize = 28,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal, Color? color = null)
    {
        var rect = Object(parent, name).Centered(Vector2.Zero, size);
        var t = rect.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.fontStyle = style;
        t.color = color ?? TextColor;
        return t;
    }

    /// <summary>A rounded button with a bold centred label (the child "Text"); listens with <paramref name="onClick"/> if given.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Action? onClick = null, Color? color = null, int fontSize = 26)
    {
        var rect = Object(parent, name).Centered(Vector2.Zero, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color ?? ButtonColor;
        image.cornerRadius = MathF.Min(14f, size.Y * 0.5f);
        image.shadowSize = 4f;
        image.shadowColor = new Color(0f, 0f, 0f, 0.3f);
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var text = Text(rect.transform, "Text", label, size, fontSize, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.rectTransform.Stretch(8f, 0f, 8f, 0f);
        text.shadowOffset = new Vector2(0f, 1.5f);
        text.shadowColor = new Color(0f, 0f, 0f, 0.35f);
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A rounded one-line text field with a placeholder (children "Text" and "Placeholder").</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, Vector2 size, int fontSize = 26, int characterLimit = 0)
    {
        var rect = Object(parent, name).Centered(Vector2.Zero, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = FieldColor;
        image.cornerRadius = MathF.Min(10f, size.Y * 0.5f);
        image.outlineWidth = 1.5f;
        image.outlineColor = new Color(1f, 1f, 1f, 0.22f);
        var field = rect.gameObject.AddComponent<InputField>();
        field.targetGraphic = image;
        field.characterLimit = characterLimit;
        var hint = Text(rect.transform, "Placeholder", placeholder, size, fontSize, TextAnchor.MiddleLeft, FontStyle.Normal, PlaceholderColor);
        hint.rectTransform.Stretch(16f, 0f, 16f, 0f);
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        var text = Text(rect.transform, "Text", "", size, fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(16f, 0f, 16f, 0f);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        field.placeholder = hint;
        field.textComponent = text;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>A check box with a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 size, bool isOn = false, int fontSize = 24)
    {
        var rect = Object(parent, name).Centered(Vector2.Zero, size);
        var box = Object(rect.transform, "Box").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y));
        var boxImage = box.gameObject.AddComponent<Image>();
        boxImage.color = FieldColor;
        boxImage.cornerRadius = size.Y * 0.25f;
        boxImage.outlineWidth = 1.5f;
        boxImage.outlineColor = new Color(1f, 1f, 1f, 0.3f);
        var check = Object(box.transform, "Checkmark").Stretch(size.Y * 0.22f, size.Y * 0.22f, size.Y * 0.22f, size.Y * 0.22f);
        var checkImage = check.gameObject.AddComponent<Image>();
        checkImage.color = ButtonColor;
        checkImage.cornerRadius = size.Y * 0.12f;
        checkImage.raycastTarget = false;
        var toggle = rect.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = boxImage;
        toggle.graphic = checkImage;
        toggle.SetIsOnWithoutNotify(isOn);
        var text = Text(rect.transform, "Label", label, size, fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(size.Y + 12f, 0f, 0f, 0f);
        // The label is part of the switch: clicking it flips the toggle too.
        text.raycastTarget = true;
        return toggle;
    }
}
