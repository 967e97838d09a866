/*
 * Builds the ordered list of drawing recipes behind the game's sprite names; nothing is painted
 * here, because each recipe is a delegate that runs only when it is given a canvas. The factories
 * start from an empty catalog and add the fixed glyphs, after which FromTables walks the loaded
 * tables. A row's name, type or position is turned into a glyph, colours and a signature, often by
 * searching the lower-cased display name for words. Add and Alias share one set of taken names, so
 * the order of calls decides which picture a contested name gets.
 */
using System.Globalization;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using static Gravemarch.Game.Content.Icons.IconStyle;

namespace Gravemarch.Game.Content.Icons;

/// <summary>What a drawn icon shows, so model-baked pictures can replace unit and item icons.</summary>
internal enum IconSubject { Interface, Unit, Item, Other }

/// <summary>One drawn icon: its sprite name, its drawing and a signature of what it was drawn from (for the cache).</summary>
internal sealed record IconEntry(string name, Action<IconCanvas> draw, string signature, IconSubject subject = IconSubject.Interface, string id = "");

/// <summary>
/// The icons the game needs, by sprite name: the interface glyphs, and one per material, item,
/// unit, enemy, house and chapter of the loaded tables under the names the screens look up
/// (the record ids, "Full_" + id for the big unit and item pictures, "GOLD" and "DOLLAR" for prices).
/// </summary>
public sealed class IconCatalog
{
    public const string Gold = "icon_gold";
    public const string Dollar = "icon_dollar";
    public const string Energy = "icon_energy";
    public const string StarFull = "icon_star";
    public const string StarEmpty = "icon_star_empty";
    public const string ChestNormal = "icon_chest_normal";
    public const string ChestLegendary = "icon_chest_legendary";
    public const string ChestChapter = "icon_chest_chapter";
    public const string Gift = "icon_gift";
    /// <summary>Prefix of the large unit and item pictures (weapon on its own for units).</summary>
    public const string FullPrefix = "Full_";
    /// <summary>Prefix of a stage's boss mark on the map (the stage table's picture names).</summary>
    public const string BossPrefix = "Boss_";

    /// <summary>
    /// Insertion order matters: Names and Key both walk this list, so the same icons added in
    /// another order give a different Key.
    /// </summary>
    private readonly List<IconEntry> drawn = [];
    private readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the names of drawn icons and aliases together, which keeps one name from being both.
    /// </summary>
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    internal IReadOnlyList<IconEntry> entries => drawn;

    /// <summary>Alias name → the drawn icon it shares a picture with.</summary>
    public IReadOnlyDictionary<string, string> Aliases => aliases;

    /// <summary>Every sprite name this catalog produces, drawn icons first, in a fixed order.</summary>
    public IReadOnlyList<string> Names => [.. drawn.Select(e => e.name), .. aliases.Keys];

    /// <summary>
    /// Answers for aliases as well as drawn icons. The comparison is ordinal, so "GOLD" and "gold"
    /// are different names.
    /// </summary>
    public bool Contains(string name) => names.Contains(name);

    /// <summary>A key that changes whenever any icon would be drawn differently.</summary>
    internal string Key => string.Join('\n', drawn.Select(e => e.signature).Concat(aliases.Select(a => a.Key + "=" + a.Value)));

    /// <summary>
    /// The signature has to spell out every table-dependent input the delegate has captured,
    /// because Key sees only this text and cannot look inside the delegate. The name is put in
    /// front, so Gold with its empty signature is stored as "icon_gold|", and two icons with equal
    /// inputs still have different signatures.
    /// </summary>
    private void Add(string name, string signature, Action<IconCanvas> draw, IconSubject subject = IconSubject.Interface, string id = "")
    {
        // The first table row wins a repeated id; the library is keyed by name.
        if (!names.Add(name)) return;
        drawn.Add(new IconEntry(name, draw, name + "|" + signature, subject, id));
    }

    /// <summary>
    /// The target is not checked, so callers add the drawn icon first. If the alias name is already
    /// taken the call does nothing and the earlier picture stays.
    /// </summary>
    private void Alias(string name, string target)
    {
        if (names.Add(name)) aliases.Add(name, target);
    }

    /// <summary>Only the glyphs that need no table: placeholders, currencies, marks, buttons, chests, places, type marks.</summary>
    public static IconCatalog Interface()
    {
        var c = new IconCatalog();
        c.AddInterface();
        return c;
    }

    /// <summary>The interface glyphs plus every table-named picture of the loaded <paramref name="tables"/> (missing tables are skipped).</summary>
    public static IconCatalog FromTables(ConfigTables tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var c = new IconCatalog();
        c.AddInterface();
        if (tables.configMaterial is { } materials)
        {
            int i = 0;
            // The index is the row's position and advances even when Add ignores a repeated id.
            // Inserting a row therefore shifts the hue and the signature of the rows after it; the
            // item and unit loops below work the same way.
            foreach (var r in materials.records) c.AddMaterial(r.material_id, r.material_name, i++);
        }
        if (tables.configItem is { } items)
        {
            int i = 0;
            foreach (var r in items.records) c.AddItem(r, i++);
        }
        if (tables.configArmy is { } army)
        {
            int i = 0;
            foreach (var r in army.records) c.AddUnit(r, i++);
        }
        // Enemies come before the chapter, achievement and stage loops because only this table
        // supplies a display name and a boss flag together. If a later loop claimed the id first,
        // the look would be worked out from the bare id.
        if (tables.configEnemy is { } enemies)
        {
            foreach (var r in enemies.records) c.AddEnemy(r.enemy_id, r.enemy_name, r.enemy_type == Enemy_Type.BOSS, false);
        }
        // Pictures named by other tables; an unknown enemy still gets a zombie so the name resolves.
        foreach (var id in tables.configChapter?.records.Select(r => r.image_enemy) ?? [])
        {
            // Only an id is known here, so it also serves as the display name that LookFor
            // searches. For an id the enemy table has already added, the call changes nothing.
            // Empty ids are skipped, or an icon with an empty name would be registered.
            if (id.Length > 0) c.AddEnemy(id, id, false, false);
        }
        foreach (var id in tables.configAchievement?.records.Select(r => r.enemy_id) ?? [])
        {
            if (id.Length > 0) c.AddEnemy(id, id, false, false);
        }
        foreach (var image in tables.configStage?.records.Select(r => r.image) ?? [])
        {
            if (image.Length == 0) continue;
            // Strips the prefix to find the enemy: "Boss_brute" looks up "brute", while an image
            // without the prefix is looked up whole.
            var enemyId = image.StartsWith(BossPrefix, StringComparison.Ordinal) ? image[BossPrefix.Length..] : image;
            // Takes the first matching row, in line with Add, where the first row of a repeated id
            // wins. With no enemy table or no match, the id itself is searched for words.
            var name = tables.configEnemy?.records.FirstOrDefault(e => e.enemy_id == enemyId)?.enemy_name ?? enemyId;
            // Registered under the full image name, prefix included, so a "Boss_" mark is a
            // separate picture from the enemy's own icon, which lacks the map mark flag.
            c.AddEnemy(image, name, true, true);
        }
        if (tables.configHouse is { } houses)
        {
            int i = 0;
            foreach (var r in houses.records) c.AddHouse(r.house_id, r.house_name, i++);
        }
        if (tables.configChapter is { } chapters)
        {
            int i = 0;
            foreach (var r in chapters.records)
            {
                // A fresh local for each row, because the delegate runs later and captures
                // variables, not values. Capturing i, which the whole loop shares, would give
                // every badge the final count. Numbering starts at 1, so the first badge gets 0.13
                // + 0.55 = 0.68 as its last argument and the second 0.81.
                int number = ++i;
                c.Add(r.chapter_id, "chapter:" + number, k => Glyphs.ChapterBadge(k, number, number * 0.13f + 0.55f), IconSubject.Other);
            }
        }
        return c;
    }

    /// <summary>
    /// Reads the tables once, at the call. The delegates keep computed values and not table
    /// records, so a catalog has to be built again to follow changed tables.
    /// </summary>
    public static IconCatalog FromConfig(ConfigManager config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return FromTables(config.Tables);
    }

    /// <summary>
    /// Runs before any table is read, so a table row cannot take over one of these names. The
    /// signatures are empty because no table value goes into these drawings.
    /// </summary>
    private void AddInterface()
    {
        Add(SpriteLibManager.NoImageName, "", Glyphs.NoImage);
        Add(SpriteLibManager.ArmyDefaultName, "", Glyphs.ArmyDefault);
        Add(Gold, "", Glyphs.GoldCoins);
        Add(Dollar, "", Glyphs.Dollar);
        Add(Energy, "", Glyphs.Energy);
        Add(StarFull, "", Glyphs.Star);
        Add(StarEmpty, "", Glyphs.StarEmpty);
        Add("icon_lock", "", Glyphs.Lock);
        Add("icon_check", "", Glyphs.Check);
        Add("icon_plus", "", Glyphs.Plus);
        Add("icon_close", "", Glyphs.Close);
        Add("icon_back", "", Glyphs.Back);
        Add("icon_settings", "", Glyphs.Settings);
        Add("icon_sound_on", "", Glyphs.SoundOn);
        Add("icon_sound_off", "", Glyphs.SoundOff);
        Add("icon_video", "", Glyphs.Video);
        Add("icon_timer", "", Glyphs.Timer);
        Add("icon_notice", "", Glyphs.Notice);
        Add(ChestNormal, "", Glyphs.ChestNormal);
        Add(ChestLegendary, "", Glyphs.ChestLegendary);
        Add(ChestChapter, "", Glyphs.ChestChapter);
        Add(Gift, "", Glyphs.Gift);
        Add("icon_house", "", Glyphs.House);
        Add("icon_factory", "", Glyphs.Factory);
        Add("icon_map", "", Glyphs.Map);
        Add("icon_store", "", Glyphs.Store);
        Add("icon_army", "", Glyphs.Army);
        Add("icon_item", "", Glyphs.Item);
        Add("icon_achievement", "", Glyphs.Achievement);
        Add("icon_skull", "", Glyphs.Skull);
        Add("icon_heart", "", Glyphs.Heart);
        Add("icon_shield", "", Glyphs.Shield);
        Add("icon_speed_1", "", k => Glyphs.Speed(k, 1));
        Add("icon_speed_2", "", k => Glyphs.Speed(k, 2));
        Add("icon_pause", "", Glyphs.Pause);
        // Type marks of item and unit cards, by ItemType and Army_Type.
        Add("icon_type_atk", "", Glyphs.TypeAttack);
        // ItemTypeIcon and ArmyTypeIcon return these type mark names as literals of their own, so
        // a rename has to be made in both places.
        Add("icon_type_trap", "", Glyphs.TypeTrap);
        Add("icon_type_support", "", Glyphs.TypeSupport);
        Add("icon_armytype_normal", "", Glyphs.ArmyTypeNormal);
        Add("icon_armytype_aoe", "", Glyphs.ArmyTypeArea);
        Add("icon_armytype_effect", "", Glyphs.ArmyTypeEffect);
        Add("icon_armytype_air", "", Glyphs.ArmyTypeAir);
        // Resource stacks and prices name the currencies by their ids.
        Alias("GOLD", Gold);
        // Both currency ids are taken from here on, so a material or item row with the id "GOLD"
        // or "DOLLAR" adds no drawing of its own.
        Alias("DOLLAR", Dollar);
    }

    /// <summary>The sprite name of an item type's mark.</summary>
    public static string ItemTypeIcon(ItemType type) => type switch
    {
        ItemType.TRAP => "icon_type_trap",
        ItemType.SUPPORT => "icon_type_support",
        _ => "icon_type_atk",
    };

    /// <summary>The sprite name of a unit type's mark.</summary>
    public static string ArmyTypeIcon(Army_Type type) => type switch
    {
        Army_Type.AOE => "icon_armytype_aoe",
        Army_Type.EFFECT => "icon_armytype_effect",
        Army_Type.AIR => "icon_armytype_air",
        _ => "icon_armytype_normal",
    };

    // ------------------------------------------------------------ materials

    private void AddMaterial(string id, string name, int index)
    {
        var glyph = MaterialFor(name);
        // Steps of 0.618 set neighbouring rows well apart on the colour wheel. The value is not
        // wrapped here: rows 0, 1 and 2 pass 0, 0.618 and 1.236.
        float hue = index * 0.618f;
        // The index stands in for the hue, which depends on nothing else. Invariant formatting
        // keeps the signature the same under every system language.
        Add(id, "material:" + glyph + ":" + index.ToString(CultureInfo.InvariantCulture), k => Glyphs.Material(k, glyph, hue), IconSubject.Other);
    }

    /// <summary>
    /// The first true test wins, so the order of the arms is part of the result: "Fuel Cell"
    /// becomes Fuel because that arm stands before "cell", and "Copper Plate" becomes CopperWire. A
    /// name with none of the words becomes Gem.
    /// </summary>
    internal static MaterialGlyph MaterialFor(string name)
    {
        var n = name.ToLowerInvariant();
        return n switch
        {
            _ when n.Contains("scrap", StringComparison.Ordinal) => MaterialGlyph.Scrap,
            _ when n.Contains("powder", StringComparison.Ordinal) => MaterialGlyph.Gunpowder,
            _ when n.Contains("wire", StringComparison.Ordinal) || n.Contains("copper", StringComparison.Ordinal) => MaterialGlyph.CopperWire,
            _ when n.Contains("chemical", StringComparison.Ordinal) => MaterialGlyph.Chemicals,
            _ when n.Contains("fuel", StringComparison.Ordinal) => MaterialGlyph.Fuel,
            _ when n.Contains("circuit", StringComparison.Ordinal) => MaterialGlyph.Circuit,
            _ when n.Contains("plate", StringComparison.Ordinal) || n.Contains("steel", StringComparison.Ordinal) => MaterialGlyph.SteelPlate,
            _ when n.Contains("bio", StringComparison.Ordinal) || n.Contains("sample", StringComparison.Ordinal) => MaterialGlyph.BioSample,
            _ when n.Contains("titanium", StringComparison.Ordinal) => MaterialGlyph.Titanium,
            _ when n.Contains("cell", StringComparison.Ordinal) || n.Contains("batter", StringComparison.Ordinal) => MaterialGlyph.PowerCell,
            _ => MaterialGlyph.Gem,
        };
    }

    // ------------------------------------------------------------ items

    private void AddItem(ConfigItemRecord r, int index)
    {
        var glyph = ItemFor(r.item_name, r.item_type);
        var accent = Hsv(index * 0.618f + 0.05f, 0.65f, 0.95f);
        // The band colour reaches only the fighter drawing and the accent only the item picture.
        // Damage types without a colour of their own fall back to a hue from the row position.
        var band = r.damage_type switch
        {
            DamageType.Poision => Toxic,
            DamageType.Electric => Volt,
            DamageType.Fire => Fire,
            _ => Hsv(index * 0.618f, 0.7f, 0.9f),
        };
        var shirt = Hsv(index * 0.37f + 0.55f, 0.35f, 0.62f);
        Action<IconCanvas> draw = Glyphs.IsFighter(glyph)
            ? k => Glyphs.Fighter(k, glyph, shirt, band)
            : k => Glyphs.ItemPicture(k, glyph, accent);
        // Glyph, index and damage type together determine the colours of both drawing branches, so
        // no colour needs to be written into the signature.
        Add(r.item_id, "item:" + glyph + ":" + index.ToString(CultureInfo.InvariantCulture) + ":" + r.damage_type, draw, IconSubject.Item, r.item_id);
        // The large picture of an item is the same drawing, so it costs no second entry; units
        // differ, as their large picture shows the weapon alone.
        Alias(FullPrefix + r.item_id, r.item_id);
    }

    /// <summary>
    /// Words are tried from top to bottom and match anywhere in the name, so longer phrases have to
    /// stand before the words they contain. "Blade Box" stops at "blade box", while "Twin Blades"
    /// runs on to the final "blade"; "chainsaw" likewise stands before "saw".
    /// </summary>
    internal static ItemGlyph ItemFor(string name, ItemType type)
    {
        var n = name.ToLowerInvariant();
        (string word, ItemGlyph glyph)[] words =
        [
            ("brawl", ItemGlyph.Fist), ("machete", ItemGlyph.Machete), ("crowbar", ItemGlyph.Crowbar), ("torch", ItemGlyph.Torch),
            ("shield", ItemGlyph.RiotShield), ("taser", ItemGlyph.Taser), ("chainsaw", ItemGlyph.Chainsaw), ("butcher", ItemGlyph.Cleaver),
            ("cleaver", ItemGlyph.Cleaver), ("sledge", ItemGlyph.Sledge), ("hammer", ItemGlyph.Sledge), ("blade dancer", ItemGlyph.TwinBlades),
            ("mine", ItemGlyph.Mine), ("grenade", ItemGlyph.GrenadeBundle), ("time bomb", ItemGlyph.TimeBomb), ("gas", ItemGlyph.GasCanister),
            ("tesla", ItemGlyph.TeslaCoil), ("glue", ItemGlyph.GlueBomb), ("blade box", ItemGlyph.BladeBox), ("saw", ItemGlyph.BladeBox),
            ("stomp", ItemGlyph.StompPress), ("press", ItemGlyph.StompPress), ("barricade", ItemGlyph.Barricade), ("spike", ItemGlyph.SpikeWall),
            ("adrenaline", ItemGlyph.Syringe), ("shot", ItemGlyph.Syringe), ("cry", ItemGlyph.Megaphone), ("ration", ItemGlyph.Rations),
            ("medkit", ItemGlyph.Medkit), ("salt", ItemGlyph.Salts), ("repair", ItemGlyph.RepairKit), ("fuse", ItemGlyph.Fuse),
            ("blade", ItemGlyph.TwinBlades),
        ];
        foreach (var (word, glyph) in words)
        {
            if (n.Contains(word, StringComparison.Ordinal)) return glyph;
        }
        // Reached only when no word matched, so each item still gets a picture that suits its
        // type.
        return type switch
        {
            ItemType.TRAP => ItemGlyph.Mine,
            ItemType.SUPPORT => ItemGlyph.Medkit,
            _ => ItemGlyph.Fist,
        };
    }

    // ------------------------------------------------------------ units

    private void AddUnit(ConfigArmyRecord r, int index)
    {
        var weapon = WeaponFor(r.army_name, r.army_type);
        var helmet = r.damage_type switch
        {
            DamageType.Poision => Hex("#5FAE2E"),
            DamageType.Electric => Hex("#2F86D8"),
            DamageType.Fire => Hex("#D9542A"),
            _ => Hex("#6E8246"),
        };
        var uniform = Hsv(index * 0.618f + 0.1f, 0.42f, 0.66f);
        // Uniform and helmet follow from the index and the damage type, so these three parts cover
        // everything the soldier drawing captures.
        string sig = weapon + ":" + index.ToString(CultureInfo.InvariantCulture) + ":" + r.damage_type;
        Add(r.army_id, "unit:" + sig, k => Glyphs.Soldier(k, uniform, helmet, weapon), IconSubject.Unit, r.army_id);
        // The signature leaves out index and damage type because this drawing uses only the
        // weapon. It is filed as Other, although it carries the unit's id, so it does not count as
        // a unit icon.
        Add(FullPrefix + r.army_id, "weapon:" + weapon, k => Glyphs.WeaponPicture(k, weapon), IconSubject.Other, r.army_id);
    }

    /// <summary>
    /// The name decides first and the type list is only a fallback. Order settles names with two
    /// listed words: "Chemical Grenade" gives ChemicalGun, because "chemical" stands before
    /// "grenade".
    /// </summary>
    internal static WeaponKind WeaponFor(string name, string armyTypes)
    {
        var n = name.ToLowerInvariant();
        (string word, WeaponKind kind)[] words =
        [
            ("machine", WeaponKind.MachineGun), ("rocket", WeaponKind.Rocket), ("sniper", WeaponKind.Sniper), ("toxic", WeaponKind.ToxicGun),
            ("volt", WeaponKind.VoltBlaster), ("tar", WeaponKind.TarGun), ("ball", WeaponKind.IronBall), ("chemical", WeaponKind.ChemicalGun),
            ("grenade", WeaponKind.StinkGrenade), ("flame", WeaponKind.FlameGun), ("electric", WeaponKind.ElectricGun), ("crossbow", WeaponKind.Crossbow),
            ("shotgun", WeaponKind.Shotgun), ("nail", WeaponKind.NailBomb), ("rifle", WeaponKind.Rifle),
        ];
        foreach (var (word, kind) in words)
        {
            if (n.Contains(word, StringComparison.Ordinal)) return kind;
        }
        // Only the part before the first colon counts: "2:3" gives "2" and so Rocket. An empty
        // string splits into one empty part and ends at Rifle.
        var first = armyTypes.Split(':')[0];
        return first switch
        {
            "2" => WeaponKind.Rocket,
            "3" => WeaponKind.StinkGrenade,
            "4" => WeaponKind.Sniper,
            _ => WeaponKind.Rifle,
        };
    }

    // ------------------------------------------------------------ enemies, houses

    private void AddEnemy(string name, string enemyName, bool boss, bool mapMark)
    {
        var look = LookFor(name, enemyName, boss, mapMark);
        // The look's text form goes into the signature, so it has to show every field that affects
        // the drawing. Row position plays no part, so reordering enemies leaves their looks alone.
        Add(name, "enemy:" + look, k => Glyphs.ZombieHead(k, look), IconSubject.Other);
    }

    internal static ZombieLook LookFor(string id, string enemyName, bool boss, bool mapMark)
    {
        // Name and id are searched as one text, so a word in either is enough; this lets id
        // fragments such as "_02" count.
        var n = (enemyName + " " + id).ToLowerInvariant();
        bool Has(string w) => n.Contains(w, StringComparison.Ordinal);
        var skin = Zombie;
        var eyes = Hex("#FFE14D");
        var gear = Headgear.None;
        // A boss starts out wide; the brute branch can also set this for others, and nothing below
        // clears it.
        bool scream = false, crawl = false, wide = boss, bat = false;
        int accessory = 0;
        // One branch at most applies, so order matters: "poisonbarrel" has to be tested before
        // "barrel", which it contains. The bat test comes first, so a bat never picks up the
        // headgear or skin of a later branch.
        if (Has("bat"))
        {
            bat = true;
            skin = Has("plague") || Has("queen") || Has("_02") ? Hex("#9A5AC8") : Hex("#6FA34A");
            eyes = Red;
            if (Has("mother") || Has("queen") || Has("bigboss")) gear = Headgear.Crown;
            if (Has("mother") || Has("queen") || Has("bigboss")) accessory = 3;
        }
        else if (Has("dumbbell") || Has("pumper")) { gear = Headgear.Cap; accessory = 1; skin = Hex("#9CC870"); }
        else if (Has("doctor") || Has("posion")) { gear = Headgear.BeakMask; accessory = 2; skin = Hex("#A8C8A0"); }
        else if (Has("tanker") || Has("poisonbarrel")) { gear = Headgear.Hazmat; accessory = 4; }
        else if (Has("brewer") || Has("barrel")) { gear = Headgear.StrawHat; accessory = 3; skin = Hex("#B0C878"); }
        else if (Has("farmhand")) gear = Headgear.StrawHat;
        else if (Has("burnt")) gear = Headgear.Burnt;
        else if (Has("hazmat")) gear = Headgear.Hazmat;
        else if (Has("riot")) gear = Headgear.RiotHelmet;
        else if (Has("brute")) { wide = true; skin = Hex("#7DB85A"); eyes = Red; }
        else if (Has("banshee")) { gear = Headgear.Hair; scream = true; skin = Hex("#8A7A70"); }
        else if (Has("howler")) { scream = true; skin = Hex("#A08AD0"); }
        else if (Has("scream")) scream = true;
        // Stands outside the chain so that crawling combines with any look above. Here "armoured"
        // replaces the headgear already chosen and "gutter" replaces the skin.
        if (Has("crawl"))
        {
            crawl = true;
            if (Has("armoured")) gear = Headgear.RiotHelmet;
            if (Has("gutter")) skin = Hex("#7A9A5A");
        }
        bool mk2 = Has("mk2") || Has("mk ii");
        // Comes last so that this tint overrides every earlier skin: a "Brute Mk II" keeps its
        // width and red eyes but takes this colour. Bats keep their own skin, though the mk2 flag
        // is still passed on.
        if (mk2 && !bat) skin = Hex("#C8A070");
        // The arguments are positional and several neighbouring ones are bools, so swapping two of
        // them would still compile.
        return new ZombieLook(skin, gear, scream, crawl, wide, eyes, accessory, bat, mk2, mapMark);
    }

    private void AddHouse(string id, string name, int index)
    {
        var n = name.ToLowerInvariant();
        // Names without a known word cycle through the six kinds by row: index 6 gives kind 0, the
        // same building as a shack. The stem "armo" covers both "Armory" and "Armoury".
        int kind = n switch
        {
            _ when n.Contains("shack", StringComparison.Ordinal) => 0,
            _ when n.Contains("diner", StringComparison.Ordinal) => 1,
            _ when n.Contains("garage", StringComparison.Ordinal) => 2,
            _ when n.Contains("clinic", StringComparison.Ordinal) => 3,
            _ when n.Contains("armo", StringComparison.Ordinal) => 4,
            _ when n.Contains("radio", StringComparison.Ordinal) || n.Contains("tower", StringComparison.Ordinal) => 5,
            _ => index % 6,
        };
        // Only the kind enters the signature because the drawing uses nothing else; two houses of
        // one kind look alike.
        Add(id, "house:" + kind.ToString(CultureInfo.InvariantCulture), k => Glyphs.Building(k, kind), IconSubject.Other);
    }
}
