/*
 * Places each helper on the player's spot and checks by sorting order that all its parts in the
 * compared layer are drawn behind the player.
 */
using Grove.Game.Characters;
using Grove.Platform;

namespace Grove.Game.Tests.HelperCharacters;

public sealed class CharacterDrawingTests
{
    public static TheoryData<string> HelperNames =>
        ["Vosker", "Fennor", "Sabel", "Wendrik", "Rusko", "Corvane", "Merrow", "Ostrel", "BananaMan", "Pellam", "Quillan", "TreeMan"];

    [Theory]
    [MemberData(nameof(HelperNames))]
    public void The_player_is_drawn_in_front_of_every_helper_and_its_machine(string name)
    {
        using var h = HelperFixture.Start();
        var player = PlayerMovement.Instance!;
        var helper = h.Level.Instantiate(HelperFixture.Template(h, name), player.Position);
        h.Frame();

        List<SpriteRenderer> mine = [], theirs = [];
        player.GameObject.GetComponentsInChildren(mine);
        helper.GetComponentsInChildren(theirs);
        Assert.NotEmpty(theirs);
        // The player's lowest order in the layer of the helper's first sprite is the limit, and an
        // equal order fails too. Parts in other layers are not compared, and Min throws if the
        // player has no sprite in that layer.
        var backmost = mine.Where(r => r.SortingLayerIndex == theirs[0].SortingLayerIndex).Min(r => r.SortingOrder);
        foreach (var part in theirs.Where(r => r.SortingLayerIndex == theirs[0].SortingLayerIndex))
        {
            Assert.True(part.SortingOrder < backmost, $"{name}'s {part.GameObject.Name} (order {part.SortingOrder}) is drawn over the player");
        }
    }
}
