/*
 * Walks the stages in id order and carries gold, dollars, material stock and unit levels from one
 * to the next. For each stage Run buys units, picks a line-up, upgrades it, measures it against
 * the stage's enemy hit points and only then adds the income, so a reward can first be spent one
 * stage later. Drops enter as expected averages instead of random rolls, so the same tables give
 * the same figures. The small helpers above Run turn a record and a level into costs, damage and
 * damage per second.
 */
using System.Globalization;
using Gravemarch.Game.Config;
using Gravemarch.Game.Data;

namespace Gravemarch.ContentGen;

/// <summary>The balance arithmetic: plays a thrifty, competent player through every stage once
/// (buys each unit when it unlocks, spends dollars and materials on the best upgrades, wins each
/// stage the first time) and prints income, army strength and enemy hit points side by side.</summary>
public static class Report
{
    sealed class Unit
    {
        public required ConfigArmyRecord R;
        public int Level = 1;
        public bool Owned;
        /// <summary>
        /// Number parsed from unlock_stage, so it can be compared with the stage's id.
        /// </summary>
        public int UnlockN;
        public string Id => R.army_id;
    }

    /// <summary>The level curve the game uses for damage, dollar and material amounts.</summary>
    public static int Stat(int min, int max, int lvMax, int lv, float factor) =>
        (int)MathF.Round(MathF.Pow((lv - 1f) / (lvMax - 1f), factor) * (max - min) + min, MidpointRounding.ToEven);

    static int Damage(ConfigArmyRecord r, int lv) => Stat(r.min_dmg, r.max_dmg, r.lv_max_dmg, lv, r.factor_dmg);
    static int Dollar(ConfigArmyRecord r, int lv) => Stat(r.min_dollar, r.max_dollar, r.lv_max_dollar, lv, r.factor_dollar);
    static int Mats(ConfigArmyRecord r, int lv) => Stat(r.min_Resource, r.max_resource, r.lv_max_resource, lv, r.factor_resource);

    /// <summary>
    /// Each level of advantage over the stage difficulty is worth 20 percent, limited to between
    /// half and two and a half times the base damage. Level 3 with power 2 against difficulty 5
    /// gives 20 * (3 + 2 - 1 - 5) = -20, so 0.8 of the base; the cast then drops the fraction.
    /// </summary>
    static int RealDamage(ConfigArmyRecord r, int lv, int dif)
    {
        float a = 20f * (lv + r.power - 1 - dif);
        a = Math.Clamp(a, -50f, 150f);
        return (int)((a / 100f + 1f) * Damage(r, lv));
    }

    /// <summary>Sustained damage per second: fire rate over a clip plus a reload of about 1.75 s; splash counts extra.</summary>
    static float Dps(ConfigArmyRecord r, int lv, int dif)
    {
        float rate = r.atk_speed, clip = r.clip_size;
        // A clip of 10 at 5 shots per second takes 2 s to empty plus 1.75 s to reload, so 10 /
        // 3.75 = about 2.67 shots per second.
        float sustained = clip / (clip / rate + 1.75f);
        float splash = 1f + r.aoe_range / 2f;
        return RealDamage(r, lv, dif) * sustained * splash;
    }

    public static void Run(string assetsRoot)
    {
        var problems = new List<string>();
        var t = ConfigTables.LoadFromFolder(assetsRoot, problems);
        // Any load problem ends the run before a figure is printed, and the null-forgiving reads
        // below rely on that.
        if (problems.Count > 0) { foreach (var p in problems) Console.WriteLine(p); return; }
        var army = t.configArmy!.records; var waves = t.configWave!.records;
        var details = t.configWaveDetail!.records; var drops = t.configDropReward!.records;
        var mats = t.configMaterial!.records;
        var hp = t.configEnemy!.records.ToDictionary(r => r.enemy_id, r => (hp: r.hp, boss: r.enemy_type == Enemy_Type.BOSS));
        // Skips the first two characters and parses the rest, so a stage name must be two
        // characters followed by digits only.
        int N(string stage) => int.Parse(stage[2..], CultureInfo.InvariantCulture);
        List<(int type, string id, int number)> Res(string list) =>
            list.Length == 0 ? [] : ConfigLists.ParseResources(list).Select(r => (r.type, r.id, r.number)).ToList();

        var units = army.Select(r => new Unit { R = r, UnlockN = N(r.unlock_stage) }).ToList();
        // These start owned without being charged, which also gives the first stage a line-up to
        // average over.
        foreach (var u in units) u.Owned = u.Id is "ARMY_001" or "ARMY_002" or "ARMY_017";
        // Balances are doubles because expected drops add fractions.
        double gold = 300, dollar = 100;
        var matStock = new Dictionary<string, double> { ["MAT_001"] = 10, ["MAT_002"] = 10 };
        double spentUnits = 0, spentUpgrades = 0;

        Console.WriteLine("stage dif  groups enemies   enemyHP  bossHP   armyDPS  fire(s) boss(s)  power  gold  dollar");
        foreach (var st in t.configStage!.records.OrderBy(r => r.id))
        {
            int n = st.id, dif = st.mission_dif;
            // Unlock what the previous wins opened (unlocked = its stage sorts before the current one).
            foreach (var u in units.Where(u => !u.Owned && u.UnlockN < n))
            {
                // Only the first price entry counts, and it is charged as gold whatever its type.
                // A unit that is too dear stays unowned and is tried again at the next stage.
                var price = Res(u.R.price)[0];
                if (gold >= price.number) { gold -= price.number; spentUnits += price.number; u.Owned = true; }
            }
            // The nine are ranked at their levels before this stage's upgrades, and the line-up
            // stays fixed while upgrading, so units left out get no levels here.
            var deployed = units.Where(u => u.Owned).OrderByDescending(u => Dps(u.R, u.Level, dif)).Take(9).ToList();
            // Spend dollars on the cheapest useful upgrade first, materials permitting.
            while (true)
            {
                // Ranks by damage gained per dollar, not by lowest cost: 50 more for 100 dollars
                // (0.5) beats 80 more for 200 (0.4). The loop ends because each pass raises one
                // level and max_level bounds them.
                var best = deployed.Where(u => u.Level < u.R.max_level)
                    .Select(u => (u, cost: Dollar(u.R, u.Level), gain: Dps(u.R, u.Level + 1, dif) - Dps(u.R, u.Level, dif)))
                    .Where(x => x.cost <= dollar && x.u.R.Resource_create(1)
                        .All(m => matStock.GetValueOrDefault(m.id) >= Mats(x.u.R, x.u.Level)))
                    .OrderByDescending(x => x.gain / x.cost).FirstOrDefault();
                // With no affordable candidate, FirstOrDefault returns a default tuple whose u is
                // null.
                if (best.u == null) break;
                dollar -= best.cost; spentUpgrades += best.cost;
                // Must run before the level goes up, since the filter checked the stock against
                // the amount for the old level.
                foreach (var m in best.u.R.Resource_create(1)) matStock[m.id] -= Mats(best.u.R, best.u.Level);
                best.u.Level++;
            }
            float dps = deployed.Sum(u => Dps(u.R, u.Level, dif));
            double power = deployed.Average(u => u.Level + u.R.power - 1);

            var groupRows = waves.Where(w => w.stage_id == st.stage_id).ToList();
            // Keeps the id before the colon of each entry; the set makes an id named by several
            // waves count once.
            var ids = groupRows.SelectMany(w => w.wave_detial_id_list.Split(';').Select(e => e.Split(':')[0])).ToHashSet();
            int count = 0; double total = 0, bossHp = 0;
            foreach (var d in details.Where(d => ids.Contains(d.wave_detail_id)))
            {
                var cands = d.enemy_id_list.Split(';');
                // Each detail row stands for one enemy drawn from its candidates, so 100 and 200
                // hit points count as 150.
                double avg = cands.Average(c => hp[c].hp);
                // A row is a boss only if all its candidates are. Boss rows stay out of count, so
                // they add nothing to the drop income below.
                if (cands.All(c => hp[c].boss)) bossHp += avg; else { total += avg; count++; }
            }
            // Only the printing is thinned out; stages that are not shown still earn and spend.
            // The balances shown are after upgrades and before this stage's income.
            if (n % 5 == 0 || n <= 3 || n == 101)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{st.stage_id} {dif,3} {groupRows.Count,6} {count,7} {total,9:0} {bossHp,7:0} {dps,9:0} {total / dps,8:0.0} {bossHp / dps,7:0.0} {power,6:0.0} {gold,5:0} {dollar,7:0}"));

            // Income of the first win: stage reward plus the expected enemy drops.
            foreach (var (type, id, number) in Res(st.reward_list))
            {
                if (type == 1) dollar += number; else if (type == 2) gold += number;
                else if (type == 5) matStock[id] = matStock.GetValueOrDefault(id) + number;
            }
            var group = drops.Where(r => r.drop_id == st.drop_id).ToList();
            // Percentages act as relative weights, so a group need not add up to 100.
            double weight = group.Sum(r => r.random_percent);
            var unlockedMats = mats.Where(m => N(m.unlock_stage) < n).Select(m => m.material_id).ToList();
            foreach (var r in group)
            {
                // With 20 enemies, 30 out of a weight of 60 and 1 to 3 pieces, this is 20 * 30 /
                // 60 * 2 = 20.
                double each = count * r.random_percent / weight * (r.min_number + r.max_number) / 2.0;
                switch (r.resouce_type)
                {
                    case ResourceType.DOLLAR: dollar += each; break;
                    case ResourceType.GOLD: gold += each; break;
                    // A material drop is shared evenly among the materials opened by earlier
                    // stages; before any is open it is lost.
                    case ResourceType.Material when unlockedMats.Count > 0:
                        foreach (var m in unlockedMats) matStock[m] = matStock.GetValueOrDefault(m) + each / unlockedMats.Count;
                        break;
                }
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"spent on units {spentUnits:0} gold, on upgrades {spentUpgrades:0} dollars; left {gold:0} gold, {dollar:0} dollars"));
        Console.WriteLine("levels at the end: " + string.Join(", ", units.Select(u => $"{u.Id} {(u.Owned ? u.Level.ToString(CultureInfo.InvariantCulture) : "-")}")));
        Console.WriteLine("materials left: " + string.Join(", ", matStock.OrderBy(m => m.Key, StringComparer.Ordinal).Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Key} {m.Value:0}"))));
    }
}
