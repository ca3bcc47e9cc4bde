/*
 * Lists the styles a text measurer takes; the built-in estimate widens both bold ones.
 */
namespace Quarnel.Engine.Text;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}
