using Platform.Scene;

namespace Ostrel.Kest.Internal.DebugUI;

/// <summary>
/// Opens the analytics panel on a corner gesture: the top-left corner <see cref="nbTapTop"/> times, the top-right
/// corner as often, the bottom-left corner <see cref="nbTapBottom"/> times, then top-left and top-right again, with no
/// pause longer than <see cref="maxDurationBetweenTap"/> and no tap elsewhere. The corners are cells of a grid laid
/// over the screen once, at start.
/// </summary>
public sealed class KestDebugUIManager : Behaviour
{
    public KestDebugUIBehaviour? debugPanelTemplate;
    [NotAuthored] public bool isDebugUIOpen;
    public int nbTapTop = 2;
    public int nbTapBottom = 2;
    public float maxDurationBetweenTap = 2.5f;
    [NotAuthored] public float countDown;
    [NotAuthored] public int countTapTL;
    [NotAuthored] public int countTapTR;
    [NotAuthored] public int countTapBL;
    [NotAuthored] public Vector3 mousePos;
    public int smallerScreenSliceNb = 6;
    public int biggerScreenSliceNb = 8;
    [NotAuthored] public int screenWidthSliceNb;
    [NotAuthored] public int screenHeightSliceNb;

    private int screenSliceWidth;
    private int screenSliceHeight;

    public int ScreenSliceWidth => screenSliceWidth;
    public int ScreenSliceHeight => screenSliceHeight;

    protected override void OnStart()
    {
        int width = Screen.Width, height = Screen.Height;
        if (width < height)
        {
            screenWidthSliceNb = smallerScreenSliceNb;
            screenHeightSliceNb = biggerScreenSliceNb;
        }
        else
        {
            screenWidthSliceNb = biggerScreenSliceNb;
            screenHeightSliceNb = smallerScreenSliceNb;
        }
        screenSliceWidth = width / screenWidthSliceNb;
        screenSliceHeight = height / screenHeightSliceNb;
    }

    protected override void OnUpdate()
    {
        isDebugUIOpen = KestDebugUIBehaviour.Instance != null;
        var p = Input.PointerPosition;
        mousePos = new Vector3(p.X, p.Y, 0f);
        if (isDebugUIOpen) return;

        if (countDown > 0f)
        {
            countDown -= Time.DeltaTime;
            if (countDown <= 0f) ResetCountsTap();
        }

        if (Input.PointerDown)
        {
            if (countTapTL < nbTapTop) TapTopLeftElseReset();
            else if (countTapTR < nbTapTop) TapTopRightElseReset();
            else if (countTapBL < nbTapBottom) TapBottomLeftElseReset();
            else if (countTapTL < 2 * nbTapTop) TapTopLeftElseReset();
            else if (countTapTR < 2 * nbTapTop) TapTopRightElseReset();
        }

        if (countTapTL == 2 * nbTapTop && countTapTR == 2 * nbTapTop && countTapBL == nbTapBottom)
        {
            if (debugPanelTemplate != null) Engine.Instantiate(debugPanelTemplate);
            ResetCountsTap();
        }
    }

    public void TapTopLeftElseReset()
    {
        if (mousePos.X <= screenSliceWidth && mousePos.Y >= (screenHeightSliceNb - 1) * (float)screenSliceHeight) ValidTap(ref countTapTL);
        else ResetCountsTap();
    }

    public void TapTopRightElseReset()
    {
        if (mousePos.X >= (screenWidthSliceNb - 1) * (float)screenSliceWidth && mousePos.Y >= (screenHeightSliceNb - 1) * (float)screenSliceHeight) ValidTap(ref countTapTR);
        else ResetCountsTap();
    }

    public void TapBottomLeftElseReset()
    {
        if (mousePos.X <= screenSliceWidth && mousePos.Y <= screenSliceHeight) ValidTap(ref countTapBL);
        else ResetCountsTap();
    }

    /// <summary>Counts a tap in the right corner and gives the player the full pause again.</summary>
    public void ValidTap(ref int count)
    {
        countDown = maxDurationBetweenTap;
        count++;
    }

    public void ResetCountsTap()
    {
        countDown = 0f;
        countTapTL = 0;
        countTapTR = 0;
        countTapBL = 0;
    }
}
