using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Promo;

/// <summary>A button that opens one of the maker's top new games, or the maker's page without one.</summary>
public class Top_new_games : Script
{
    public Get_Data_From_Server? server_script;

    protected override void Start()
    {
        if (!HouseAdRules.online && !Device.IsDevelopmentBuild) Obj.SetActive(false);
        server_script = HouseAdRules.Feed();
    }

    public void open_top_new_game()
    {
        server_script ??= HouseAdRules.Feed();
        string link = server_script?.get_me_random_inst_link() ?? "";
        if (link.Length > 0 && !HouseAdRules.is_own_package(link, server_script!.my_package_id)) Device.OpenUrl(link);
        else Device.OpenUrl(links.more_games_link1);
    }
}
