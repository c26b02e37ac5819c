using Sipario.Engine.Scene;
using Sipario.Engine.Particles;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>A radially filled progress picture with a text and a particle burst.</summary>
public class GuiProgressCircular : GuiComponent
{
    public Image? ImgProgress { get; set; }

    public TextLabel? TextProgress { get; set; }

    public ParticleSystem? ParticleFx_0 { get; set; }

    /// <summary>Fill amount from 0 to 1.</summary>
    public void SetProgressValue(float value)
    {
        if (ImgProgress.IsLive())
        {
            ImgProgress.FillAmount = value;
        }
    }

    public void SetProgressText(string text)
    {
        if (TextProgress.IsLive())
        {
            TextProgress.Text = text;
        }
    }

    public void StartParticleFx_0()
    {
        if (ParticleFx_0.IsLive())
        {
            ParticleFx_0.Play(withChildren: true);
        }
    }
}
