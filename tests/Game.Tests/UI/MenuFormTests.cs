/*
 * Closes a menu, opens it again without user data and checks that the owner from the first opening
 * is gone.
 */
namespace TesselGame.Tests.UI;

public sealed class MenuFormTests
{
    private sealed class MenuOwner : IFormOwner<MenuForm>;

    [Fact]
    public void A_closed_menu_holds_no_procedure_so_a_reused_one_never_reaches_an_old_one()
    {
        using var rig = new FormRig().Preload(forms: ["MenuForm"]);
        var owner = new MenuOwner();
        var menu = rig.OpenAsset<MenuForm>("MenuForm", userData: owner);
        Assert.Same(owner, menu.ProcedureMenu);

        menu.Close(true);
        Assert.Null(menu.ProcedureMenu);
        var again = rig.OpenAsset<MenuForm>("MenuForm");

        // Proves the instance was reused; a new one would hold no owner anyway.
        Assert.Same(menu, again);
        Assert.Null(again.ProcedureMenu);
    }
}
