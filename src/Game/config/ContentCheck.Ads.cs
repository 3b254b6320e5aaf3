/*
 * Checks the advertisement JSON and reports each defect through Problem. A missing text, invalid
 * JSON or a non-object root ends the check, because the later lookups need an object; after that,
 * defects are reported independently, so one run can list several.
 */
using System.Text.Json;

namespace Slowfire.Config;

// The advertisement document.
public sealed partial class ContentCheck
{
    void CheckAdsDocument()
    {
        const string path = "AdsControl/Ads";
        var text = mSource.ReadText(path);
        if (text == null)
        {
            Problem($"{path}: the document does not exist");
            return;
        }
        JsonElement root;
        try { root = JsonDocument.Parse(text).RootElement; }
        catch (JsonException e)
        {
            Problem($"{path}: not valid JSON ({e.Message})");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Problem($"{path}: the document is not a JSON object");
            return;
        }
        foreach (var placement in AdsPlacements)
        {
            // Looking up a member on a non-object throws, so the kind is tested before p is used
            // below.
            if (!root.TryGetProperty(placement, out var p) || p.ValueKind != JsonValueKind.Object)
            {
                Problem($"{path}: member \"{placement}\" is missing or not an object");
                continue;
            }
            // TryGetInt32 throws on a non-number, hence the kind test first; 3 passes, while 2.5,
            // "3" and 3000000000 are reported.
            foreach (var member in new[] { "state", "open_level" })
                if (!p.TryGetProperty(member, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _))
                    Problem($"{path}: \"{placement}\" → \"{member}\" must be a whole number");
        }
        // Silent when the placement itself is absent or not an object; GameController below is
        // required.
        if (root.TryGetProperty("ad_inter_levelEnd", out var inter) && inter.ValueKind == JsonValueKind.Object && !IsNumeric(inter, "interval"))
            Problem($"{path}: \"ad_inter_levelEnd\" → \"interval\" must be a number");
        if (!root.TryGetProperty("GameController", out var gc) || gc.ValueKind != JsonValueKind.Object || !IsNumeric(gc, "AdsBtnShowTime"))
            Problem($"{path}: \"GameController\" → \"AdsBtnShowTime\" must be a number");
    }

    /// <summary>
    /// Accepts quoted numbers too, if IsNumber does, unlike the whole-number members above.
    /// </summary>
    static bool IsNumeric(JsonElement obj, string member) =>
        obj.TryGetProperty(member, out var v) &&
        (v.ValueKind == JsonValueKind.Number || (v.ValueKind == JsonValueKind.String && IsNumber(v.GetString()!)));
}
