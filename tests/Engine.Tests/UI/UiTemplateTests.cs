/*
 * Writes a picture and a popup template into a temporary Resources folder, loads the popup by path
 * and checks that the JSON values reached the components. The files must be in place before
 * Application.SetDataPath points the engine at the folder and Resources.Load reads them. The popup
 * is then instantiated, and its children are found by name. The template's reference to the sprite
 * is resolved through the same Resources folder.
 */
using System.Numerics;

namespace Slowfire.Engine.Tests.UI;

/// <summary>UI elements built from template files, as screens are: members set by name, assets by path.</summary>
public sealed class UiTemplateTests : EngineTest
{
    // A 2×2 white PNG.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR4nGP4DwQMQMDAwMAAAE4AB/lwhPQAAAAASUVORK5CYII=");

    [Fact]
    public void Template_SetsCanvasImageTextAndGroupMembers_AndLoadsSpriteByPath()
    {
        var assets = Path.Combine(DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "UI"));
        File.WriteAllBytes(Path.Combine(assets, "Resources", "UI", "white.png"), Png);
        File.WriteAllText(Path.Combine(assets, "Resources", "UI", "Popup.json"), """
            { "name": "Popup", "layer": "UI", "rect": { "sizeDelta": [1080, 1920] },
              "components": [
                { "type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 3 },
                { "type": "CanvasScaler", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5 },
                { "type": "CanvasGroup", "alpha": 0.5, "blocksRaycasts": false } ],
              "children": [
                { "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -40] },
                  "components": [ { "type": "Image", "sprite": "UI/white", "Type": "Sliced", "color": "#FF000080", "raycastTarget": false } ] },
                { "name": "Label", "rect": { "sizeDelta": [400, 80] },
                  "components": [ { "type": "Text", "text": "@2002", "fontSize": 48, "alignment": "MiddleCenter", "resizeTextForBestFit": true },
                                  { "type": "Shadow", "effectDistance": [2, -2] } ] } ] }
            """);
        Application.SetDataPath(assets);
        try
        {
            // Paths are relative to Resources and carry no extension, both here and for the sprite
            // named in the template.
            var popup = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Popup")!);
            var canvas = popup.GetComponent<Canvas>()!;
            Assert.Equal(RenderMode.WorldSpace, canvas.renderMode);
            Assert.Equal(3, canvas.sortingOrder);
            Assert.Equal(0.5f, popup.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
            Assert.False(popup.GetComponent<CanvasGroup>()!.blocksRaycasts);
            var image = popup.transform.Find("Panel")!.GetComponent<Image>()!;
            // A width of 2 is that of the PNG written above, which shows the sprite came from that
            // file.
            Assert.Equal(2, image.sprite!.texture.width);
            Assert.Equal(Image.Type.Sliced, image.type); // "type" names the component, so templates write the member as "Type"
            // The template colour is in red, green, blue, alpha order, so the final 80 is
            // hexadecimal for an alpha of 128.
            Assert.Equal(Color.FromBytes(255, 0, 0, 128), image.color);
            Assert.False(image.raycastTarget);
            // The panel is anchored to its parent's corners, so its negative sizeDelta is taken
            // off the 1080×1920 root: 1080 - 40 and 1920 - 40.
            Assert.Equal(new Vector2(1040, 1880), image.rectTransform.rect.size);
            var text = popup.transform.Find("Label")!.GetComponent<Text>()!;
            Assert.Equal(("@2002", 48, TextAnchor.MiddleCenter, true), (text.text, text.fontSize, text.alignment, text.resizeTextForBestFit));
            Assert.Equal(new Vector2(2, -2), text.GetComponent<Shadow>()!.effectDistance);
        }
        finally
        {
            // The data path is static and would outlive this test, so it is put back even when an
            // assertion fails.
            Application.SetDataPath(null);
        }
    }
}
