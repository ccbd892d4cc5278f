namespace Bowling.Engine.UI;

/// <summary>Regular or bold face of the interface font.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
