/*
 * Checks by reflection that each public constant of AFInAppEvents holds its own name in lower case
 * behind "af_", as PARAM_10 gives "af_param_10", except for the names listed in Irregular.
 */
using System.Reflection;
using Ostrel.Kest.Internal.Attribution;

namespace Game.Tests.Analytics;

public sealed class AFInAppEventsTests
{
    private static readonly Dictionary<string, string> Irregular = new()
    {
        ["ADD_TO_WISH_LIST"] = "af_add_to_wishlist",
        ["SPENT_CREDIT"] = "af_spent_credits",
        ["REGSITRATION_METHOD"] = "af_registration_method",
        ["PAYMENT_INFO_AVAILIBLE"] = "af_payment_info_available",
        ["LATITUDE"] = "af_lat",
        ["LONGTITUDE"] = "af_long",
    };

    [Fact]
    public void There_are_61_names_each_af_and_the_lower_case_name_but_six()
    {
        var fields = typeof(AFInAppEvents).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToList();

        Assert.Equal(61, fields.Count);
        Assert.Equal("LEVEL_ACHIEVED", fields[0].Name);
        Assert.Equal("PARAM_10", fields[^1].Name);
        foreach (var f in fields)
        {
            string expected = Irregular.TryGetValue(f.Name, out var v) ? v : "af_" + f.Name.ToLowerInvariant();
            Assert.Equal(expected, (string)f.GetRawConstantValue()!);
        }
        // The loop looks up only names that exist, so a key here that matches no constant would
        // otherwise go unnoticed.
        Assert.All(Irregular.Keys, k => Assert.Contains(fields, f => f.Name == k));
    }
}
