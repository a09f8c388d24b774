using System.Collections;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>A red dot that shows, once a second while its button is shown, that a timed reward is ready:
/// the gold box, or a costume draw while some costume is still missing.</summary>
public class PreRedot : Component
{
    public CoolTimeType mType;
    public Node? mRedot;
    public bool mCostumeBuyCheck = true;

    protected override void OnEnable()
    {
        mCostumeBuyCheck = true;
        StartCoroutine(Loop());
    }

    readonly WaitForSeconds _second = new(1);

    IEnumerator Loop()
    {
        while (true)
        {
            Check();
            yield return _second;
        }
    }

    void Check()
    {
        var data = GameDataManager.Instance;
        if (mType == CoolTimeType.goldReward)
        {
            mRedot?.SetActive(data.CoolTimeCheck(CoolTimeType.goldReward));
            return;
        }
        if (!data.CoolTimeCheck(CoolTimeType.costumeGacha))
        {
            mRedot?.SetActive(false);
            mCostumeBuyCheck = true;
        }
        else if (mCostumeBuyCheck)
        {
            // the ownership scan runs once per finished cooldown, not every second
            mCostumeBuyCheck = false;
            mRedot?.SetActive(!data.CostumeAllBuyCheck());
        }
    }
}
