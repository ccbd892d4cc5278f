using Bowling.Engine.Core;

namespace Bowling.Engine.UI;

/// <summary>A text widget; "\n" in the text breaks the line.</summary>
public class Text : Component
{
    public string text = "";
}
