/*
 * Builds a stage, a building and a weather look in Lua and checks the numbers that end up in the
 * building's material. It depends on the order of steps, because the look is changed after being
 * added and before the building joins.
 */
namespace Vantor.Tests.lua;

/// <summary>Weather looks and placement records as the scripts make and pass them.</summary>
public sealed class WeatherScriptTests : LuaHostTestBase
{
    [Fact]
    public void Scripts_make_looks_that_are_copied_into_the_stage_and_given_to_buildings()
    {
        var r = Lua.DoString("""
            local Fx = VantorLib.Effects
            local root = Platform.GameObject('stage')
            local stage = root:AddComponent(Fx.StageDict)
            local tower = Platform.GameObject('tower')
            local m = Platform.Material(Platform.Shader.Find('Quellar/StageAir'))
            m:SetColor('_Air', Platform.Color(1, 1, 1, 0))
            local body = tower:AddComponent(Platform.SpriteRenderer)
            body.sharedMaterial = m
            local building = tower:AddComponent(Fx.StageBuildingDict)
            building.distMuti = 3
            building:Reset()
            local w = Fx.StageWeather()
            w.airColor = Platform.Color(0.5, 0.5, 0.5, 1)
            w.airStartDist = 2
            w.airStep = 4
            stage.weathers:Add(w)
            w.airStartDist = 7
            stage:AddBuilding(building)
            local item = Fx.RandomLoadItem()
            item.weight = 2
            return m:GetFloat('_StartZ'), m:GetFloat('_Step'), stage.weathers[0].airStartDist, w.airStartDist, stage.buildings.Count, item.weight
            """, "test");
        // The stage keeps its own copy of the look with start distance 2, although w now says 7.
        // The building multiplies by its distMuti of 3, so the material gets 2 * 3 = 6 and 4 * 3 =
        // 12; a shared look would have given 21.
        Assert.Equal(new object?[] { 6.0, 12.0, 2.0, 7.0, 1L, 2.0 }, r);
    }
}
