/*
 * Registers the test icons once, when the module is initialised, and keeps their ids in static
 * properties that tests can read without any set-up of their own.
 */
using System.Runtime.CompilerServices;

namespace Rollmorph.Engine.Tests.UI;

/// <summary>Pictures registered for the tests (before any test runs): three plain 3:2 pictures for list entries and a round dot.</summary>
internal static class TestIcons
{
    public static IconId Red { get; private set; }
    public static IconId Green { get; private set; }
    public static IconId Blue { get; private set; }
    public static IconId Dot { get; private set; }

    public static readonly Color RedColor = new(0.8f, 0.1f, 0.1f), GreenColor = new(0.1f, 0.7f, 0.2f), BlueColor = new(0.1f, 0.2f, 0.8f);

#pragma warning disable CA2255 // the icons must exist before a test's scene file names them
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Red = UiIcons.RegisterPicture("TestRed", (_, _) => RedColor, 1.5f);
        Green = UiIcons.RegisterPicture("TestGreen", (_, _) => GreenColor, 1.5f);
        Blue = UiIcons.RegisterPicture("TestBlue", (_, _) => BlueColor, 1.5f);
        // A signed distance: negative inside a disc of radius 0.8, zero on its edge and positive
        // outside, so the centre gives -0.8.
        Dot = UiIcons.Register("TestDot", p => p.Length() - 0.8f);
    }
}
