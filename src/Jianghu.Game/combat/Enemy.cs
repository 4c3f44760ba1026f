/*
 * Receives the angle and damage of a blow from Bullet, which finds it through father_obj.
 */
using Jianghu.Engine.Scenes;

namespace Jianghu.Game;

public class Enemy : Behaviour
{
    public bool is_boss;
    public void beAttack(float atk_angle, int atk_value) { }
    public float getItem_atk() => 0f;
}
