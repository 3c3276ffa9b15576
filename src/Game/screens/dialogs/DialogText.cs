using System.Globalization;
using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>Small helpers the dialogs share: log formatting and the text of a named child.</summary>
internal static class DialogText
{
    public static string Format(Vector3 v)
        => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");

    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes into the direct child's text mesh, or its UI text when it has no mesh; false when neither exists.</summary>
    public static bool SetChildText(GameObject owner, string childName, string text)
    {
        var child = owner.Transform.Find(childName);
        if (child is null) return false;
        if (child.GetComponent<TextMesh>() is { } mesh)
        {
            mesh.Text = text;
            return true;
        }

        if (child.GetComponent<UIText>() is { } ui)
        {
            ui.Text = text;
            return true;
        }

        return false;
    }
}
