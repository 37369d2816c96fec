/*
 * Builds one large menu scene as JSON text, loads it into a window rig and captures it twice, with
 * the language list closed and then open. Small helpers each return the JSON of one rectangle,
 * icon, label or button; SamplerScene pastes their results into the full scene, and LevelCards
 * does the same for the scrolling list. The test then checks a few values and one pixel, so its
 * pointer and pixel coordinates depend on the positions written in the scene.
 */
using System.Text;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// Every widget kind on one 1280x720 screen, English and Russian, written as a scene file the way
/// the game's menus are: saved as ui-sampler.png (and ui-sampler-open.png with the language list
/// open) in the folder named by ROLLMORPH_SHOTS, or the temp folder, for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public class WidgetSamplerTests(WindowFixture window)
{
    [WindowFact]
    public void The_sampler_draws_every_widget_kind()
    {
        window.EnsureOpen();
        using var rig = new UiWindowRig();
        var rt = rig.LoadScene("Sampler", SamplerScene());
        // The scene gives the dropdown Value 2 but leaves its caption text empty and its flag icon
        // "None". Finding the third option here therefore proves that the dropdown filled both
        // through its references.
        var dropdown = rt.FindComponent<Dropdown>()!;
        Assert.Equal("Русский", dropdown.CaptionText!.Text);
        Assert.Equal(Game.MenuIcons.FlagRu, dropdown.CaptionImage!.Icon);

        // Hold the jump perk down so its pressed look shows.
        rig.Pointer.Press(110, 80);
        rig.Frame(3);
        // An unset variable and an empty one both lead to the temp folder.
        var dir = Environment.GetEnvironmentVariable("ROLLMORPH_SHOTS") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(dir);
        var closed = rig.Capture();
        try
        {
            Assert.True(ExportImage(closed, Path.Combine(dir, "ui-sampler.png")));
            // The settings panel's bottom-left corner is at (60, 160), so the slider, centred at
            // (610, 310) inside it, is centred at (670, 470) on screen and spans x 490 to 850.
            // With Value 0.7 the fill reaches about x = 742, so 560 lies well within it.
            var sliderFill = GetImageColor(closed, 560, 720 - 470);   // the sound slider's gold fill
            Assert.True(sliderFill.R > 200 && sliderFill.G > 120 && sliderFill.B < 120, $"gold fill, got {sliderFill.R},{sliderFill.G},{sliderFill.B}");
        }
        finally { UnloadImage(closed); }

        // The press is ended before the list opens, or the perk would still be held down in the
        // second picture.
        rig.Pointer.Release();
        rig.Frame();
        dropdown.Show();
        rig.Pointer.MoveTo(620, 166);   // over the second entry (pointer y is up from the bottom)
        rig.Frame(2);
        var open = rig.Capture();
        try { Assert.True(ExportImage(open, Path.Combine(dir, "ui-sampler-open.png"))); }
        finally { UnloadImage(open); }
        // Rows count from zero, so 1 is the second entry. The check comes after the export, so the
        // picture is there to look at even when it fails.
        Assert.Equal(1, dropdown.HoverRow);
    }

    /// <summary>
    /// With the default anchor and pivot, x and y give the centre of the rectangle measured from
    /// the parent's bottom-left corner. In the $$ string, single braces are literal JSON and double
    /// braces insert values.
    /// </summary>
    static string Rect(float x, float y, float w, float h, string anchor = "[0, 0]", string pivot = "[0.5, 0.5]")
        => $$"""{ "type": "UiRect", "Anchor": {{anchor}}, "Pivot": {{pivot}}, "Position": [{{x}}, {{y}}], "Size": [{{w}}, {{h}}] }""";

    /// <summary>
    /// Names no anchor, so the size is taken relative to the parent and negative values act as
    /// insets. In a 230-wide button, w = -84 and x = 32 give a width of 146 centred at 147, which
    /// runs from 74 to 220 and so clears the icon on the left.
    /// </summary>
    static string Fill(float w = 0, float h = 0, float x = 0, float y = 0)
        => $$"""{ "type": "UiRect", "Position": [{{x}}, {{y}}], "Size": [{{w}}, {{h}}] }""";

    /// <summary>
    /// The rect argument is a complete UiRect object from Rect or Fill. Booleans are spelled out by
    /// hand because C# formats them as True and False, which JSON rejects.
    /// </summary>
    static string Icon(string name, string icon, string color, string rect, float outline = 0, string outlineColor = "#141A38E6", bool shadow = true)
        => $$"""{ "name": "{{name}}", "components": [ {{rect}}, { "type": "Image", "Icon": "{{icon}}", "Color": "{{color}}", "OutlineWidth": {{outline}}, "OutlineColor": "{{outlineColor}}", "Shadow": {{(shadow ? "true" : "false")}} } ] }""";

    /// <summary>
    /// The text is pasted in without escaping, so a quote or backslash in it would break the
    /// scene's JSON.
    /// </summary>
    static string Text(string name, string text, string rect, float size = 32, string align = "Center", float outline = 3, string outlineColor = "#141A38E6", bool bold = true, string color = "#FFFFFF", bool shadow = true)
        => $$"""{ "name": "{{name}}", "components": [ {{rect}}, { "type": "Label", "Text": "{{text}}", "FontSize": {{size}}, "Align": "{{align}}", "OutlineWidth": {{outline}}, "OutlineColor": "{{outlineColor}}", "Bold": {{(bold ? "true" : "false")}}, "Color": "{{color}}", "Shadow": {{(shadow ? "true" : "false")}} } ] }""";

    /// <summary>
    /// The text in extra follows the corner radius directly, so it must start with a comma. An
    /// inset of 36 leaves a 40-pixel icon in a 76-pixel button. The Sound button recolours its icon
    /// by replacing the quoted "#FFFFFF" in this result, so another white written here would change
    /// with it.
    /// </summary>
    static string IconButton(string name, string style, string icon, string rect, float iconInset = 32, string extra = "")
        => $$"""{ "name": "{{name}}", "components": [ {{rect}}, { "type": "Button", "Style": "{{style}}", "CornerRadius": 36 {{extra}} } ], "children": [ {{Icon("Icon", icon, "#FFFFFF", Fill(-iconInset, -iconInset, 0, 3), outline: 0)}} ] }""";

    /// <summary>
    /// The button is 230 wide and callers step x by 240, which leaves 10 pixels between neighbours.
    /// As in IconButton, extra must bring its own leading comma.
    /// </summary>
    static string WideButton(string name, string style, string icon, string text, string outlineColor, float x, float y, string extra = "")
        => $$"""
           { "name": "{{name}}", "components": [ {{Rect(x, y, 230, 84)}}, { "type": "Button", "Style": "{{style}}" {{extra}} } ], "children": [
               {{Icon("Icon", icon, "#FFFFFF", Rect(46, 3, 42, 42, "[0, 0.5]"), outline: 0)}},
               {{Text("Caption", text, Fill(-84, -10, 32, 3), 34, "Center", 3, outlineColor)}} ] }
           """;

    /// <summary>
    /// A perk is 120 wide and callers step x by 140, leaving gaps of 20. The star covers x 26 to 54
    /// and the price starts at 58, so a wider star would run into the number.
    /// </summary>
    static string Perk(string name, string style, string icon, string price, float x, string extra = "")
        => $$"""
           { "name": "{{name}}", "components": [ {{Rect(x, 80, 120, 112)}}, { "type": "Button", "Style": "{{style}}", "CornerRadius": 30 {{extra}} } ], "children": [
               {{Icon("Icon", icon, "#FFFFFF", Rect(0, 14, 58, 58, "[0.5, 0.5]"), outline: 0)}},
               {{Icon("Star", "Star", "#FFC928", Rect(-20, 26, 28, 28, "[0.5, 0]"), outline: 2, outlineColor: "#7A4A00")}},
               {{Text("Price", price, Rect(18, 26, 40, 32, "[0.5, 0]"), 26, "Left", 2)}} ] }
           """;

    /// <summary>
    /// Returns the cards as comma-separated objects without enclosing brackets, since the scene
    /// supplies those. Ten cards of 78 with gaps of 12 need 888 pixels, more than the list's height
    /// of 380, so there is something to scroll.
    /// </summary>
    static string LevelCards()
    {
        var sb = new StringBuilder();
        for (int i = 1; i <= 10; i++)
        {
            // Card 3 is done and gets a green tick, card 4 is next and gets a white play sign, and
            // card 5 is locked. The next card and the locked ones share the Primary style, so only
            // the icon and Interactable tell them apart.
            bool done = i <= 3, next = i == 4;
            string style = done ? "Secondary" : "Primary";
            string icon = done ? "Tick" : next ? "Play" : "Lock";
            string iconColor = done ? "#7CF25A" : "#FFFFFF";
            // Carries its own leading comma, as it is either pasted after the corner radius or
            // left empty.
            string locked = done || next ? "" : ", \"Interactable\": false";
            // The comma goes before each card but the first, because JSON allows none after the
            // last.
            if (i > 1) sb.Append(",\n");
            sb.Append($$"""
                { "name": "Level{{i}}", "components": [ { "type": "UiRect", "Size": [0, 78] }, { "type": "Button", "Style": "{{style}}", "CornerRadius": 20 {{locked}} } ], "children": [
                    {{Text("Caption", $"Уровень {i}", Fill(-90, -8, -35, 3), 30, "Left", 3)}},
                    {{Icon("Mark", icon, iconColor, Rect(-40, 3, 44, 44, "[1, 0.5]"), outline: 2.5f)}} ] }
                """);
        }
        return sb.ToString();
    }

    /// <summary>
    /// References are written as paths from the root object, such as
    /// Screen/Settings/Language/Caption, so renaming or moving an object on the way means changing
    /// the path as well. The test looks up the dropdown by type alone, so a second one could make
    /// it find the wrong widget. It also presses the Jump perk at (110, 80) and points into the
    /// open language list by fixed coordinates, which must follow any change of layout here.
    /// </summary>
    static string SamplerScene() => $$"""
        {
          "scene": "Sampler",
          "objects": [
            { "name": "Screen", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Backdrop", "components": [ { "type": "UiRect" },
                { "type": "Panel", "Color": "#63BDF7", "GradientColor": "#B5E48C", "CornerRadius": 0, "Shadow": false, "BlocksPointer": false } ] },

              { "name": "Lives", "components": [ {{Rect(24, -20, 170, 64, "[0, 1]", "[0, 1]")}},
                  { "type": "Panel", "Color": "#0B1A3CB0", "CornerRadius": 32, "Shadow": false, "BorderColor": "#FFFFFF50", "BorderWidth": 2 } ], "children": [
                {{Icon("Heart", "Heart", "#FF4D6D", Rect(36, 1, 58, 58, "[0, 0.5]"), 3, "#5A0F22")}},
                {{Text("Count", "5", Fill(-76, 0, 32, 0), 40, "Center", 3)}} ] },
              { "name": "Stars", "components": [ {{Rect(214, -20, 170, 64, "[0, 1]", "[0, 1]")}},
                  { "type": "Panel", "Color": "#0B1A3CB0", "CornerRadius": 32, "Shadow": false, "BorderColor": "#FFFFFF50", "BorderWidth": 2 } ], "children": [
                {{Icon("Star", "Star", "#FFC928", Rect(36, 2, 60, 60, "[0, 0.5]"), 3, "#7A4A00")}},
                {{Text("Count", "20", Fill(-76, 0, 32, 0), 40, "Center", 3)}} ] },
              {{IconButton("Pause", "Secondary", "Pause", Rect(-24, -16, 76, 76, "[1, 1]", "[1, 1]"), 36)}},
              {{IconButton("Sound", "Neutral", "Music", Rect(-112, -16, 76, 76, "[1, 1]", "[1, 1]"), 36).Replace("\"#FFFFFF\"", "\"#2B3A67\"")}},

              { "name": "Settings", "components": [ {{Rect(470, 375, 820, 430)}},
                  { "type": "Panel", "Color": "#30479A", "GradientColor": "#1C2757", "CornerRadius": 34, "BorderColor": "#6C86DA", "BorderWidth": 4 } ], "children": [
                { "name": "Ribbon", "components": [ {{Rect(0, 0, 440, 80, "[0.5, 1]")}},
                    { "type": "Panel", "Color": "#FFD84D", "GradientColor": "#FF9F1A", "CornerRadius": 26, "BorderColor": "#A35A05", "BorderWidth": 4 } ], "children": [
                  {{Text("Title", "НАСТРОЙКИ", Fill(-40, -12, 0, 2), 44, "Center", 4, "#7A3E00")}} ] },
                {{IconButton("Close", "Danger", "Close", Rect(-8, -8, 68, 68, "[1, 1]"), 34)}},

                {{Icon("SoundIcon", "Sound", "#FFFFFF", Rect(64, 310, 50, 50), 0)}},
                {{Text("SoundLabel", "Громкость звука", Rect(250, 310, 260, 50), 30, "Left", 3)}},
                { "name": "SoundVolume", "components": [ {{Rect(610, 310, 360, 44)}}, { "type": "Slider", "Value": 0.7 } ] },

                {{Icon("MusicIcon", "Music", "#FFFFFF", Rect(64, 235, 50, 50), 0)}},
                {{Text("MusicLabel", "Music volume", Rect(250, 235, 260, 50), 30, "Left", 3)}},
                { "name": "MusicVolume", "components": [ {{Rect(610, 235, 360, 44)}}, { "type": "Slider", "Value": 0.35, "FillStyle": "Primary" } ] },

                {{Icon("LanguageIcon", "Help", "#FFFFFF", Rect(64, 160, 50, 50), 0)}},
                {{Text("LanguageLabel", "Язык / Language", Rect(250, 160, 260, 50), 30, "Left", 3)}},
                { "name": "Language", "components": [ {{Rect(610, 160, 360, 70)}},
                    { "type": "Dropdown", "Value": 2,
                      "Options": [ { "Text": "English", "Icon": "FlagUs" }, { "Text": "English", "Icon": "FlagUk" }, { "Text": "Русский", "Icon": "FlagRu" } ],
                      "CaptionText": { "ref": "Screen/Settings/Language/Caption" }, "CaptionImage": { "ref": "Screen/Settings/Language/Flag" } } ], "children": [
                  {{Icon("Flag", "None", "#FFFFFF", Rect(50, 0, 60, 40, "[0, 0.5]"), 0, shadow: false)}},
                  {{Text("Caption", "", Fill(-170, -10, 15, 0), 30, "Left", 0, bold: true, color: "#2B3A67", shadow: false)}} ] },

                {{WideButton("Play", "Primary", "Play", "Играть", "#1D5E13", 170, 66)}},
                {{WideButton("Quit", "Danger", "Close", "Quit", "#851616", 410, 66)}},
                {{WideButton("Locked", "Primary", "Lock", "Закрыто", "#3A3F4A", 650, 66, ", \"Interactable\": false")}}
              ] },

              {{Perk("Jump", "Primary", "Jump", "5", 110)}},
              {{Perk("Speed", "Accent", "Speed", "5", 250)}},
              {{Perk("Immortal", "Special", "Shield", "10", 390)}},
              {{Perk("Cooling", "Special", "Shield", "10", 530, ", \"Interactable\": false")}},

              { "name": "Tip", "components": [ {{Rect(745, 80, 270, 112)}},
                  { "type": "Panel", "Color": "#FFFFFF", "GradientColor": "#E3EAF7", "CornerRadius": 24, "BorderColor": "#A9B7D0", "BorderWidth": 3, "BlocksPointer": false } ], "children": [
                {{Text("Text", "Gates change the ball. Ворота меняют материал шара — ищите их!", Fill(-28, -20), 22, "Center", 0, bold: false, color: "#2B3A67", shadow: false)}} ] },

              { "name": "Levels", "components": [ {{Rect(1088, 380, 336, 480)}},
                  { "type": "Panel", "Color": "#30479A", "GradientColor": "#1C2757", "CornerRadius": 30, "BorderColor": "#6C86DA", "BorderWidth": 4 } ], "children": [
                {{Text("Header", "Уровни · Levels", Rect(0, -38, 300, 50, "[0.5, 1]"), 34, "Center", 3)}},
                { "name": "List", "components": [ { "type": "UiRect", "Position": [-12, -34], "Size": [-64, -100] },
                    { "type": "ScrollView", "Value": 0.85,
                      "Content": { "ref": "Screen/Levels/List/Content" }, "VerticalScrollBar": { "ref": "Screen/Levels/Bar" } } ], "children": [
                  { "name": "Content", "components": [ { "type": "UiRect", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1] },
                      { "type": "UiStack", "Spacing": 12, "Padding": [4, 4, 6, 6] } ], "children": [
                    {{LevelCards()}} ] } ] },
                { "name": "Bar", "components": [ {{Rect(-18, -34, 16, 380, "[1, 0.5]", "[1, 0.5]")}}, { "type": "ScrollBar" } ] }
              ] }
            ] }
          ]
        }
        """;
}
