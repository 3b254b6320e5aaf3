using Slowfire.Engine;

namespace Slowfire.Config;

/// <summary>
/// The "@" convention of the interface: a text element whose object name begins with "@" shows the
/// localised text keyed by that full name. Screens and the game scene run <see cref="Apply"/> on their
/// own object when they are created, before they set texts of their own.
/// </summary>
public static class LocalizedText
{
    public const char KeyPrefix = '@';

    /// <summary>
    /// Fills every text element on an active object at or below <paramref name="root"/> whose name starts
    /// with "@". Inactive objects keep their design-time text. A name without a text row is reported and
    /// keeps its text, so one missing row does not stop the screen from opening.
    /// </summary>
    public static void Apply(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var label in root.GetComponentsInChildren<Text>(false))
        {
            var key = label.gameObject.name;
            if (key.Length == 0 || key[0] != KeyPrefix) continue;
            var row = StringTemplate.Tem(key);
            if (row == null)
            {
                Log.Error($"StringTemplate has no row \"{key}\" for the text element of that name under \"{root.name}\"");
                continue;
            }
            label.text = row.text;
        }
    }
}
