/*
 * Checks the templates and materials that the code names by fixed path, and supplies Template, the
 * reader that the level and gun checks share. Run calls CheckCharacters and CheckFixedTemplates
 * after the tables are unloaded and even when they failed to load, which works because neither
 * reads a table row.
 */
using System.Text.Json;

namespace Slowfire.Config;

// The templates the tables and the code name.
public sealed partial class ContentCheck
{
    /// <summary>
    /// Null means the problem is already recorded, so callers just skip their further checks. Only
    /// JsonException is caught; other read errors leave Run.
    /// </summary>
    TemplateNode? Template(string path, string usedBy)
    {
        try
        {
            var t = mSource.ReadTemplate(path);
            if (t == null) Problem($"{path}: the template does not exist ({usedBy})");
            return t;
        }
        catch (JsonException e)
        {
            Problem($"{path}: the template is not valid JSON ({e.Message})");
            return null;
        }
    }

    void CheckCharacters()
    {
        foreach (var (path, who) in new[] { ("Entities/Player/player01", "the player"), ("Entities/Player/player02", "the enemies") })
        {
            var t = Template(path, who);
            if (t == null) continue;
            // Children sees direct children only, so a "Bip001" deeper down is still reported,
            // whereas the next two names may sit at any depth.
            if (!t.Children.Any(c => c.Name == "Bip001")) Problem($"{path}: no direct child \"Bip001\" (the ragdoll)");
            if (!t.Descendants().Any(n => n.Name == "Bip001 Pelvis")) Problem($"{path}: no \"Bip001 Pelvis\" below the character");
            if (!t.Descendants().Any(n => n.Name == "Gun")) Problem($"{path}: no \"Gun\" mount below the character");
            foreach (var c in new[] { "CapsuleCollider", "Rigidbody", "Animator" })
                if (!t.Has(c)) Problem($"{path}: the character's root has no {c}");
        }
    }

    void CheckFixedTemplates()
    {
        var bullet = Template("Entities/Bullet/Range", "every bullet");
        if (bullet != null)
            foreach (var c in new[] { "Rigidbody", "SphereCollider" })
                if (!bullet.Has(c)) Problem($"Entities/Bullet/Range: the bullet's root has no {c}");
        foreach (var m in GunMaterials)
            if (!mSource.Exists(m, MaterialExtensions)) Problem($"{m}: the gun material does not exist");
        // The results are dropped because existence and valid JSON are all that is required of
        // these two.
        Template("Effect/eff_hit_wall", "bullet impacts");
        Template("Effect/eff_transfer_active", "level completion");
        var gold = Template("Effect/gold/gold", "the coin reward");
        if (gold != null && !gold.Has("ParticleSystemTarget"))
            Problem("Effect/gold/gold: the effect's root has no ParticleSystemTarget");
    }
}
