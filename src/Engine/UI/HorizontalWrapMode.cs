namespace Bowling.Engine.UI;

/// <summary>What a text does with a line wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break the line at spaces (inside a word when the word alone is too wide).</summary>
    Wrap,

    /// <summary>Let the line run past the edges.</summary>
    Overflow,

    /// <summary>Keep the line whole but show only what fits inside the rectangle.</summary>
    Clip,
}
