using System.Globalization;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>Orders checkpoint objects by the number in their names.</summary>
public sealed class SortingGO_Script : Behaviour
{
    /// <summary>Exchange sort, in place, ascending by the decimal number each object is named by; returns the same list.</summary>
    public static List<SceneObject> SortArray(List<SceneObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        for (var i = 0; i < objects.Count; i++)
        {
            for (var j = i + 1; j < objects.Count; j++)
            {
                if (NumberOf(objects[i]) > NumberOf(objects[j]))
                {
                    (objects[i], objects[j]) = (objects[j], objects[i]);
                }
            }
        }
        return objects;
    }

    /// <summary>The checkpoint number in an object's name; a name that is not a number sorts last.</summary>
    internal static int NumberOf(SceneObject o) => TryNumber(o.Name, out var n) ? n : int.MaxValue;

    internal static bool TryNumber(string name, out int number) =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
}
