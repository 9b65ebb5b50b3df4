/*
 * Selects the highlighting mode that ColorHtmlPropertyAttribute stores beside its colour.
 */
namespace Hollin.Utils;

public enum TypeHighlighting
{
    All = 0,
    OnlyField = 1,
}
