using System.Numerics;
using Cobble.UI;

namespace TesselGame.Tests.UI;

public sealed class HealthFormTests
{
    /// <summary>
    /// The given texts replace the rig's default dictionary, so a call with none leaves it empty
    /// and the form has to use its own wording.
    /// </summary>
    private static FormRig Rig(params (string, string)[] texts) =>
        new FormRig(new RigOptions { Texts = texts }).Preload(forms: ["HealthForm"], sprites: ["Icons/age_tips_16p"]);

    [Fact]
    public void The_age_icon_of_the_build_loads_into_the_image_at_its_own_size()
    {
        Assert.Equal("Assets/GameMain/UI/UISprites/Icons/age_tips_16p.png", HealthForm.AgeSpriteAsset(16));
        using var rig = Rig();
        var form = rig.Open<HealthForm>(UIFormId.HealthForm);
        var image = form.Owner.FindChild("AgeIcon")!.GetComponent<UiImage>()!;

        rig.RunUntil(() => image.Texture != null);

        Assert.Equal("age_tips_16p", image.Texture!.Name);
        Assert.Equal(new Vector2(104, 136), image.GetComponent<UiRect>()!.SizeDelta);
        Assert.Equal(255, image.Color.A);
    }

    [Theory]
    [InlineData(false, "著作权人：Quillet Mobile Co., Ltd.\n登记号：2025SR0001234")]
    [InlineData(true, "Copyright owner: Quillet Mobile Co., Ltd.\nRegistration No.: 2025SR0001234")]
    public void The_copyright_label_has_the_owner_on_the_first_line_and_the_registration_number_on_the_second(bool localized, string expected)
    {
        using var rig = localized
            ? Rig(("Health.CopyrightOwner", "Copyright owner: {0}"), ("Health.RegisterCode", "Registration No.: {0}"))
            : Rig();
        var form = rig.Open<HealthForm>(UIFormId.HealthForm);

        Assert.Equal(expected, form.CopyrightInfo);
    }

    [Fact]
    public void The_notice_stays_for_the_health_time_of_game_time_then_closes_and_moves_the_procedure_on()
    {
        using var rig = Rig();
        var flow = new RecordingFlow<HealthForm>(rig.Engine);
        var form = rig.Open<HealthForm>(UIFormId.HealthForm, flow);
        var opened = rig.Time;

        // 295 frames end just short of the 3 second limit; the 10 frames run next reach about 3.05
        // s and cross it.
        rig.Run(2.95f);
        Assert.Empty(flow.Calls);
        Assert.True(form.Available);
        rig.Run(0.1f);

        var call = Assert.Single(flow.Calls);
        Assert.InRange(call - opened, 3.0 - FormRig.Frame, 3.0 + FormRig.Frame);
        Assert.False(form.Available);
    }

    [Fact]
    public void Opened_without_a_procedure_the_notice_stays_until_closed()
    {
        using var rig = Rig();
        var form = rig.Open<HealthForm>(UIFormId.HealthForm);

        rig.Run(5f);

        Assert.True(form.Available);
        // Checks the schedule itself, since 5 quiet seconds alone would not rule out a later call.
        Assert.False(form.IsScheduled(nameof(HealthForm.EnterNext)));
    }
}
